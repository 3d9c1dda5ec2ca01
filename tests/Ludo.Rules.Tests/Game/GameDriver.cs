/*
 * Wraps a LudoGame so that a test can set positions, name the value to roll and act for whoever
 * holds the turn. The game draws from a scripted random source, and Roll scripts the matching draw
 * just before it calls the game.
 */
using Ludo.Rules;
using Ludo.Rules.Game;
using Ludo.Rules.Tests.Fixtures;
using Ludo.Testing;

namespace Ludo.Rules.Tests.Game;

/// <summary>A game with a scripted die: the test says which value the turn holder rolls.</summary>
public sealed class GameDriver
{
    private readonly ScriptedRandom _random = new();

    public GameDriver(params int[] slots)
    {
        Game = new LudoGame([.. slots.Select(s => (TableBuilder.PlayerOf(s), s))], _random);
    }

    public LudoGame Game { get; }

    public GamePlayer this[int slot] => Game.Players.Single(p => p.Slot == slot);

    /// <summary>Places the tokens of <paramref name="slot"/>; the rest stay where they are.</summary>
    public GameDriver Place(int slot, params int[] positions)
    {
        for (var i = 0; i < positions.Length; i++)
        {
            this[slot].Tokens[i].position = positions[i];
        }
        return this;
    }

    public RollResult Roll(int value)
    {
        var player = Game.TurnHolder!;
        // The script takes an index into the values available now, not a face: with 1, 2, 4, 5, 6
        // available, a wanted 4 is index 2. It is worked out before Game.Roll, from the state the
        // roll will start from.
        var values = DiceRules.AvailableValues(player.Tokens, player.PreviousDiceNumbers);
        var index = values is List<int> list ? list.IndexOf(value) : values.ToList().IndexOf(value);
        Assert.True(index >= 0, $"{value} cannot be rolled now; the values are {string.Join(", ", values)}.");
        _random.Index(index);
        return Game.Roll(player.PlayerId);
    }

    public MoveResult Move(int tokenId) => Game.Move(Game.TurnHolder!.PlayerId, tokenId);

    public int? TurnSlot => Game.TurnHolder?.Slot;
}
