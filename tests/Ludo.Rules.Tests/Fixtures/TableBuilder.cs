using Ludo.Rules;

namespace Ludo.Rules.Tests.Fixtures;

/// <summary>Builds seats for rule tests: <c>new TableBuilder().Seat(0, 5, 8).Seat(2, 27).Build()</c>.</summary>
public sealed class TableBuilder
{
    private readonly List<TableSeat> _seats = [];

    public static string PlayerOf(int slot) => $"p{slot}";

    /// <summary>Adds the player of <paramref name="slot"/> with tokens 0, 1, … at the given positions; the rest wait in base.</summary>
    public TableBuilder Seat(int slot, params int[] positions) => Add(slot, false, positions);

    public TableBuilder Winner(int slot) => Add(slot, true, [57, 57, 57, 57]);

    public IReadOnlyList<TableSeat> Build() => _seats;

    public TableSeat this[int slot] => _seats.Single(s => s.Slot == slot);

    public Token Token(int slot, int id) => this[slot].Tokens[id];

    private TableBuilder Add(int slot, bool winner, int[] positions)
    {
        var player = PlayerOf(slot);
        var tokens = Enumerable.Range(0, 4)
            .Select(id => new Token { id = id, playerId = player, position = id < positions.Length ? positions[id] : 0 })
            .ToList();
        _seats.Add(new TableSeat(player, slot, tokens, winner));
        return this;
    }
}
