using Ludo.Rules;

namespace Ludo;

/// <summary>
/// Every roll this table sees in a hand, with the hand's number, the commitment published before the first
/// roll and the seed revealed at the end, so that <see cref="HandDiceCheck"/> can tell whether the server's
/// dice were the ones it committed to. It is fed in the order the server published, main thread only.
/// </summary>
public sealed class HandDiceRecord
{
    private readonly List<SeenRoll> _rolls = [];
    private readonly Dictionary<string, Dictionary<int, int>> _tokens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<int>> _faces = new(StringComparer.Ordinal);

    public long? HandId { get; private set; }

    public string? Commitment { get; private set; }

    public string? Seed { get; private set; }

    /// <summary>A different commitment arrived after the hand's first roll.</summary>
    public bool CommitmentChanged { get; private set; }

    /// <summary>The commitment was known when the hand's first roll arrived.</summary>
    public bool CommittedBeforeFirstRoll { get; private set; }

    public IReadOnlyList<SeenRoll> Rolls => _rolls;

    /// <summary>Raised when the seed is revealed, after it is recorded.</summary>
    public event Action? SeedRevealed;

    public void SetHand(long handId)
    {
        if (HandId == handId)
        {
            return;
        }
        // A commitment that came before the new hand's number is the new hand's, unless the old hand's seed is already out.
        var commitment = Seed is null ? Commitment : null;
        Clear();
        HandId = handId;
        Commitment = commitment;
    }

    public void SetCommitment(string commitment)
    {
        if (commitment.Length == 0 || commitment == Commitment)
        {
            return;
        }
        if (Seed is not null)
        {
            // The last hand is over and revealed: this is the next hand's commitment.
            var handId = HandId;
            Clear();
            HandId = handId;
        }
        else if (_rolls.Count > 0 && Commitment is not null)
        {
            CommitmentChanged = true;
        }
        Commitment = commitment;
    }

    /// <summary>The seed as revealed; an empty text (the hand still running) is not a reveal.</summary>
    public void SetSeed(string seed)
    {
        if (seed.Length == 0 || seed == Seed)
        {
            return;
        }
        Seed = seed;
        SeedRevealed?.Invoke();
    }

    /// <summary>The tokens of <paramref name="playerId"/> as published; a partial list updates the tokens it names.</summary>
    public void SetTokens(string playerId, IReadOnlyList<Token> tokens)
    {
        if (!_tokens.TryGetValue(playerId, out var positions))
        {
            _tokens[playerId] = positions = [];
        }
        foreach (var token in tokens)
        {
            positions[token.id] = token.position;
        }
    }

    /// <summary>
    /// A "diceRoll" of <paramref name="playerId"/> ("rollNumber:face:allowed"), with the number the die showed
    /// in the same update. A text that does not parse is kept as a roll that cannot match.
    /// </summary>
    public void AddRoll(string playerId, string diceRoll, int? shownFace)
    {
        var parts = diceRoll.Split(':');
        var rollNumber = parts.Length == 3 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var k) ? k : 0;
        var face = parts.Length == 3 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0;
        var allowed = parts.Length == 3 ? parts[2] : "";
        if (rollNumber == 1)
        {
            CommittedBeforeFirstRoll = Commitment is not null;
        }
        if (!_faces.TryGetValue(playerId, out var earlier))
        {
            _faces[playerId] = earlier = [];
        }
        _rolls.Add(new SeenRoll(playerId, rollNumber, face, allowed, shownFace, TokenPositions(playerId), [.. earlier]));
        earlier.Add(face);
    }

    /// <summary>How often <paramref name="playerId"/> rolled each face (index 0 for a one) among the rolls seen.</summary>
    public int[] FaceCounts(string playerId)
    {
        var counts = new int[DiceRules.Faces];
        foreach (var roll in _rolls)
        {
            if (roll.PlayerId == playerId && roll.Face is >= 1 and <= DiceRules.Faces)
            {
                counts[roll.Face - 1]++;
            }
        }
        return counts;
    }

    // Before a player's first list of tokens in a hand, all four are in base: no other player can bring them out.
    private int[] TokenPositions(string playerId) =>
        _tokens.TryGetValue(playerId, out var positions) && positions.Count > 0
            ? [.. positions.OrderBy(p => p.Key).Select(p => p.Value)]
            : new int[Token.PerPlayer];

    private void Clear()
    {
        _rolls.Clear();
        _tokens.Clear();
        _faces.Clear();
        HandId = null;
        Commitment = null;
        Seed = null;
        CommitmentChanged = false;
        CommittedBeforeFirstRoll = false;
    }
}
