using Ludo.Protocol;

namespace Ludo.GameServer.Zone;

/// <summary>The lobby room's commands: the profile on entering the lobby and the coin balance for a table.</summary>
public sealed class LobbyExtension : IRoomExtension
{
    private readonly Dictionary<string, IExtensionHandler> _handlers;

    public LobbyExtension()
    {
        _handlers = new IExtensionHandler[] { new JoinLobbyHandler(), new ChipsHandler() }
            .ToDictionary(handler => handler.Command, StringComparer.Ordinal);
    }

    public IExtensionHandler? Find(string command) => _handlers.GetValueOrDefault(command);

    private static int ClampToInt(long coins) => (int)Math.Clamp(coins, 0, int.MaxValue);

    private sealed class JoinLobbyHandler : IExtensionHandler
    {
        public string Command => "control.join_lobby";

        public bool RequiresToken => true;

        public Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
        {
            var account = request.Account!;
            request.Session.SendResponse("sync_profile", new ServerObject()
                .PutUtfString("displayName", account.DisplayName)
                .PutUtfString("imageUrl", "")
                .PutInt("coins", ClampToInt(account.Coins))
                .PutBool("collectable", false), request.Room);
            return Task.CompletedTask;
        }
    }

    private sealed class ChipsHandler : IExtensionHandler
    {
        public string Command => "control.chips";

        public bool RequiresToken => true;

        public Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
        {
            request.Session.SendResponse("chips", new ServerObject().PutInt("chips", ClampToInt(request.Account!.Coins)), request.Room);
            return Task.CompletedTask;
        }
    }
}
