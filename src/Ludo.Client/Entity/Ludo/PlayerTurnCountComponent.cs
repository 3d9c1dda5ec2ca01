/*
 * Keeps a turn counter per entity, starting from zero.
 */
using Platform.Entities;

[Ludo(41)]
public sealed class PlayerTurnCountComponent : IComponent
{
    public int value;
}
