using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Table;

/// <summary>The answer to a join that did not seat the player.</summary>
internal static class JoinRefusal
{
    public static void Send(Session session, string? message)
    {
        if (message is null)
        {
            return;
        }
        var parameters = new ServerObject().PutUtfString("message", message);
        // A player who already sits at a table stays there, so the client must not go back to the lobby.
        if (message != TableMessages.AlreadySeated)
        {
            parameters.PutBool("back_to_lobby", true);
        }
        session.SendResponse("error", parameters);
    }
}
