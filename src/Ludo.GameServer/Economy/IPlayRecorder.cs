namespace Ludo.GameServer.Economy;

/// <summary>Counts what players did at tables towards their daily tasks.</summary>
public interface IPlayRecorder
{
    /// <summary>
    /// A hand was won: every player who paid into it played one, the winner won one and <paramref name="coinsWon"/>.
    /// A hand is counted once, however often this is called for it.
    /// </summary>
    Task RecordHandAsync(long handId, IReadOnlyList<string> players, string winnerId, long coinsWon, CancellationToken cancellationToken = default);
}
