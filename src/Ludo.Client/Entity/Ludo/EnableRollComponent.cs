/*
 * Has no fields, so its presence on an entity is the whole signal.
 */
using Platform.Entities;

[Ludo(16)]
public sealed class EnableRollComponent : IComponent
{
}
