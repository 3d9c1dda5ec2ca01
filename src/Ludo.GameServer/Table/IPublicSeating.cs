using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Table;

/// <summary>"Seat me at a public table": by the tables of this process, or by the cluster's table grains.</summary>
public interface IPublicSeating
{
    /// <summary>Seats the player at a public table of that fee and size that waits for players, else at a new one.</summary>
    /// <returns>The refusal's message, or null when seated.</returns>
    Task<string?> JoinPublicAsync(Zone.Zone zone, Session session, long balance, int boot, int players);
}
