using Orleans.Concurrency;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>One table of the cluster, by its number; it runs the same table as a single server does.</summary>
public interface ITableGrain : IGrainWithIntegerKey
{
    /// <summary>Seats the player, opening the table with <paramref name="opening"/> when it is new.</summary>
    /// <returns>Why not, or null when seated.</returns>
    Task<string?> SeatAsync(TableOpening opening, string userId, long balance, ITableAudience audience);

    /// <summary>Seats the player in this private room, which must be open, wait for players and have room.</summary>
    /// <returns>Why not, or null when seated.</returns>
    Task<string?> JoinPrivateAsync(string userId, long balance, ITableAudience audience);

    Task RollAsync(string userId);

    Task MoveAsync(string userId, int tokenNumber);

    Task StartPrivateAsync(string userId);

    /// <summary>An emoji or a short text for the whole table; <paramref name="parameters"/> are the player's, in <see cref="TableBody"/> encoding.</summary>
    Task SendEmojiAsync(string userId, byte[] parameters);

    /// <summary>The player left the room.</summary>
    Task LeaveAsync(string userId);

    /// <summary>The player's connection is on another node now: the table's frames go there, starting with the whole room.</summary>
    /// <returns>Whether the player still sits here.</returns>
    Task<bool> AttachAsync(string userId, ITableAudience audience);

    /// <summary>Who sits here and how far the hand is.</summary>
    /// <remarks>A read only, taken between the table's other calls: a session the table waits on asks it too.</remarks>
    [AlwaysInterleave]
    Task<TableStatus> StatusAsync();

    /// <summary>
    /// The cluster found the table left behind by a dead silo: an activation that did not open the table itself
    /// refunds its open hand and sends its players back to the lobby; a table that plays here is left alone.
    /// </summary>
    Task WakeAsync();
}
