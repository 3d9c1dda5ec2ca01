using Ludo.GameServer.Cluster.Grains;
using Ludo.GameServer.Table;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>
/// Private rooms: a code made on any node is found on every node, with the checks of a single server. The
/// failed tries by code are counted by the player's session grain, so trying codes on every node gains nothing.
/// </summary>
/// <remarks>Each returns the refusal's message, or null when the player was seated.</remarks>
public sealed partial class ClusterTables
{
    /// <summary>Opens a private room under a new code and seats its creator; the table starts beside the code, on this node unless the code was used elsewhere before.</summary>
    /// <param name="allowed">Failed tries by code a player has in a minute.</param>
    public async Task<string?> CreatePrivateAsync(string userId, long balance, int boot, string code, ITableAudience audience, int allowed)
    {
        if (await IsSeatedAsync(userId).ConfigureAwait(false))
        {
            return TableMessages.AlreadySeated;
        }
        var session = Session(userId);
        if (await session.PrivateJoinsBlockedAsync(allowed).ConfigureAwait(false))
        {
            return TableMessages.TooManyTries;
        }
        var number = await Lobby.NewNumberAsync().ConfigureAwait(false);
        var opening = new TableOpening(boot, Rules.TurnRules.MaxSeats, code, userId);
        var refusal = await PrivateRoom(code).CreateAsync(number, opening, balance, audience).ConfigureAwait(false);
        if (refusal is null)
        {
            await session.SitAtAsync(number, audience).ConfigureAwait(false);
        }
        else if (refusal == TableMessages.CodeInUse)
        {
            await session.PrivateJoinFailedAsync().ConfigureAwait(false);
        }
        return refusal;
    }

    /// <summary>Seats the player in the private room of that code, wherever in the cluster it was made.</summary>
    public async Task<string?> JoinPrivateAsync(string userId, long balance, string code, ITableAudience audience, int allowed)
    {
        if (await IsSeatedAsync(userId).ConfigureAwait(false))
        {
            return TableMessages.AlreadySeated;
        }
        var session = Session(userId);
        if (await session.PrivateJoinsBlockedAsync(allowed).ConfigureAwait(false))
        {
            return TableMessages.TooManyTries;
        }
        if (await PrivateRoom(code).TableAsync().ConfigureAwait(false) is not { } number)
        {
            await session.PrivateJoinFailedAsync().ConfigureAwait(false);
            return TableMessages.NoSuchRoom;
        }
        var refusal = await Table(number).JoinPrivateAsync(userId, balance, audience).ConfigureAwait(false);
        if (refusal is null)
        {
            await session.SitAtAsync(number, audience).ConfigureAwait(false);
        }
        // Short of coins is the player's own matter, not a guess at a code.
        else if (refusal is TableMessages.NoSuchRoom or TableMessages.Full or TableMessages.Started)
        {
            await session.PrivateJoinFailedAsync().ConfigureAwait(false);
        }
        return refusal;
    }

    /// <summary>A code that is not six digits: refused, and counted like any other failed try.</summary>
    public async Task<string> RefuseCodeAsync(string userId, int allowed)
    {
        var session = Session(userId);
        if (await session.PrivateJoinsBlockedAsync(allowed).ConfigureAwait(false))
        {
            return TableMessages.TooManyTries;
        }
        await session.PrivateJoinFailedAsync().ConfigureAwait(false);
        return TableMessages.InvalidCode;
    }
}
