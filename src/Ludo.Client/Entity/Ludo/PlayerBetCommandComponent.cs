/*
 * Pairs a bet amount with an id, which may be null.
 */
using Platform.Entities;

[Ludo(31)]
public sealed class PlayerBetCommandComponent : IComponent
{
    public string? id;
    public int bet;
}
