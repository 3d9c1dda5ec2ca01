using System.Globalization;
using Ludo.Rules;
using Ludo.Rules.Dice;

namespace Ludo.Client.Tests.Server.Dice;

/// <summary>
/// A hand dealt honestly with <see cref="FairDice"/> as the server deals it, fed into a <see cref="HandDiceRecord"/>
/// as the table would see it; each roll can be tampered with, or hidden from the table.
/// </summary>
public sealed class MadeUpHand
{
    public const long HandNumber = 90071992547L;

    private readonly Dictionary<string, List<Token>> _tokens = [];
    private readonly Dictionary<string, List<int>> _earlier = [];
    private int _rolls;

    public MadeUpHand(bool announce = true)
    {
        if (announce)
        {
            Record.SetHand(HandNumber);
            Record.SetCommitment(FairDice.Commitment(Seed));
        }
    }

    public byte[] Seed { get; } = [.. Enumerable.Range(0, FairDice.SeedLength).Select(i => (byte)(i * 7 + 3))];

    public HandDiceRecord Record { get; } = new();

    public MadeUpHand Tokens(string player, params int[] positions)
    {
        var tokens = positions.Select((position, id) => new Token { id = id, position = position }).ToList();
        _tokens[player] = tokens;
        Record.SetTokens(player, tokens);
        return this;
    }

    /// <summary>The next roll of the hand by <paramref name="player"/>; the overrides play a cheating server.</summary>
    public MadeUpHand Roll(string player, int? face = null, string? allowed = null, int? shown = null, bool seen = true)
    {
        var number = ++_rolls;
        var earlier = _earlier.TryGetValue(player, out var list) ? list : _earlier[player] = [];
        var tokens = _tokens.TryGetValue(player, out var own) ? own : [.. Enumerable.Range(0, 4).Select(id => new Token { id = id })];
        var allowedText = allowed ?? FairDice.AllowedText(DiceRules.AvailableValues(tokens, earlier));
        // Faces a cheating server published without meaning them draw as if from a one.
        var faces = FairDice.TryParseAllowed(allowedText, out var parsed) ? parsed : [1];
        var rolled = face ?? FairDice.Face(Seed, HandNumber, number, faces);
        earlier.Add(rolled);
        if (seen)
        {
            Record.AddRoll(player, string.Create(CultureInfo.InvariantCulture, $"{number}:{rolled}:{allowedText}"), shown ?? rolled);
        }
        return this;
    }

    /// <summary>The honest face of the next roll drawn among <paramref name="allowed"/>.</summary>
    public int HonestFace(string allowed)
    {
        Assert.True(FairDice.TryParseAllowed(allowed, out var faces));
        return FairDice.Face(Seed, HandNumber, _rolls + 1, faces);
    }

    public MadeUpHand Rolls(int count, params string[] players)
    {
        for (var i = 0; i < count; i++)
        {
            Roll(players[i % players.Length]);
        }
        return this;
    }

    public MadeUpHand Reveal(byte[]? seed = null)
    {
        Record.SetSeed(Convert.ToHexStringLower(seed ?? Seed));
        return this;
    }
}
