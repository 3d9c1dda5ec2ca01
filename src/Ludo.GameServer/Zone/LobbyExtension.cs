using Ludo.GameServer.Economy;
using Ludo.GameServer.Economy.Commands;
using Ludo.Protocol;

namespace Ludo.GameServer.Zone;

/// <summary>The lobby room's commands: the profile on entering the lobby, the coin balance for a table, and the economy.</summary>
public sealed class LobbyExtension : IRoomExtension
{
    private readonly Dictionary<string, IExtensionHandler> _handlers;

    public LobbyExtension(IEnumerable<EconomyCommand> economy)
    {
        _handlers = new IExtensionHandler[] { new JoinLobbyHandler(), new ChipsHandler() }
            .Concat(economy)
            .ToDictionary(handler => handler.Command, StringComparer.Ordinal);
    }

    public IExtensionHandler? Find(string command) => _handlers.GetValueOrDefault(command);

    private sealed class JoinLobbyHandler : IExtensionHandler
    {
        public string Command => "control.join_lobby";

        public bool RequiresToken => true;

        public Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
        {
            var account = request.Account!;
            request.Session.SendResponse(ProfileFrames.SyncProfile, ProfileFrames.Profile(account.DisplayName, account.Coins, collectable: false), request.Room);
            return Task.CompletedTask;
        }
    }

    private sealed class ChipsHandler : IExtensionHandler
    {
        public string Command => "control.chips";

        public bool RequiresToken => true;

        public Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
        {
            request.Session.SendResponse("chips", new ServerObject().PutInt("chips", ProfileFrames.ClampToInt(request.Account!.Coins)), request.Room);
            return Task.CompletedTask;
        }
    }
}
