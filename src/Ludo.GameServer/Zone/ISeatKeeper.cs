namespace Ludo.GameServer.Zone;

/// <summary>
/// A room whose users hold seats (a table): a seat can outlive its user's session, and the room is told when
/// a user goes so that it can free the seat.
/// </summary>
public interface ISeatKeeper
{
    /// <summary>
    /// Whether the room keeps the user in it when the user's session ends, so that a new login puts the user
    /// back. Called under the zone's lock: it must not wait for any other lock.
    /// </summary>
    bool KeepsSeat(string userId);

    /// <summary>The user has left the room, by asking or because its session ended without the seat kept. Called outside the zone's lock.</summary>
    void OnUserGone(string userId);
}
