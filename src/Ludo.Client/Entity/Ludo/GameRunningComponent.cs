/*
 * Data-free flag without an Event attribute, so systems must look for it themselves.
 */
using Platform.Entities;

[Ludo(18)]
public sealed class GameRunningComponent : IComponent
{
}
