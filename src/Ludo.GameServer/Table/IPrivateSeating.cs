using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Table;

/// <summary>Private rooms by six-digit code: by the tables of this process, or by the cluster's table grains.</summary>
/// <remarks>Every method returns the refusal's message, or null when the player was seated.</remarks>
public interface IPrivateSeating
{
    /// <summary>Opens a private room under a new code and seats its creator.</summary>
    Task<string?> CreatePrivateAsync(Zone.Zone zone, Session session, long balance, int boot, string code);

    /// <summary>Seats the player in the private room of that code, which must wait for players and have room.</summary>
    Task<string?> JoinPrivateAsync(Session session, long balance, string code);

    /// <summary>A code that is not six digits: refused, and counted like any other failed try.</summary>
    Task<string> RefuseCodeAsync(Session session);
}
