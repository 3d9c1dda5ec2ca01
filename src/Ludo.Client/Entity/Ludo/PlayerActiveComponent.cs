/*
 * Marks an entity as active purely by being attached; no data.
 */
using Platform.Entities;

[Ludo(30)]
public sealed class PlayerActiveComponent : IComponent
{
}
