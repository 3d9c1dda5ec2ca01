using Ludo.Rules;

namespace Ludo;

/// <summary>
/// What one table has seen of its game, per player: how often each die face was shown and how many
/// tokens the player captured. It is fed from the table's own components (the dice values shown, the
/// captures drawn), so it counts the same whether the rules run here or on the game server.
/// </summary>
public sealed class TableStatistics
{
    // Made with the table for its seats, so the first roll of a player in play allocates nothing.
    private readonly Dictionary<string, PlayerStatistics> _players = new(TurnRules.MaxSeats, StringComparer.Ordinal);
    private readonly Stack<PlayerStatistics> _unseen = new(TurnRules.MaxSeats);
    private string? _lastRoller;

    public TableStatistics()
    {
        for (var i = 0; i < TurnRules.MaxSeats; i++)
        {
            _unseen.Push(new PlayerStatistics());
        }
    }

    /// <summary>The figures of <paramref name="playerId"/>; zero for a player not seen yet.</summary>
    public PlayerStatistics For(string playerId)
    {
        if (!_players.TryGetValue(playerId, out var statistics))
        {
            statistics = _unseen.TryPop(out var unused) ? unused : new PlayerStatistics();
            _players.Add(playerId, statistics);
        }
        return statistics;
    }

    /// <summary>The die of <paramref name="playerId"/> showed <paramref name="face"/>; a value no die has is not counted.</summary>
    public void RecordRoll(string playerId, int face)
    {
        if (face is < 1 or > PlayerStatistics.Faces)
        {
            return;
        }
        For(playerId).AddFace(face);
        _lastRoller = playerId;
    }

    /// <summary>
    /// The table drew a token sent back to base. Only a move made with the last roll can capture, so the
    /// capture is the last roller's.
    /// </summary>
    public void RecordCapture()
    {
        if (_lastRoller is { } capturer)
        {
            For(capturer).AddCapture();
        }
    }
}
