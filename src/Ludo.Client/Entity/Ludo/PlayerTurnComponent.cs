/*
 * Expresses a turn by being attached or absent, not by a field.
 */
using Platform.Entities;

[Ludo(40)]
public sealed class PlayerTurnComponent : IComponent
{
}
