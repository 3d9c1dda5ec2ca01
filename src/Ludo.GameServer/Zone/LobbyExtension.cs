/*
 * Answers requests sent to the lobby room by looking up the command name in a table built once, at
 * construction. Two handlers defined here read the player's account and reply on the session; the
 * economy commands passed in share the same table and are found the same way. Both local handlers
 * go through one account lookup, which throws when the account no longer exists, so neither
 * replies with made-up values.
 */
using Ludo.GameServer.Economy;
using Ludo.GameServer.Economy.Commands;
using Ludo.GameServer.Store;
using Ludo.Protocol;

namespace Ludo.GameServer.Zone;

/// <summary>The lobby room's commands: the profile on entering the lobby, the coin balance for a table, and the economy.</summary>
public sealed class LobbyExtension : IRoomExtension
{
    private readonly Dictionary<string, IExtensionHandler> _handlers;

    public LobbyExtension(IAccountStore accounts, IEnumerable<EconomyCommand> economy)
    {
        // Names are matched by exact case, and ToDictionary throws on a repeated one, so an
        // economy command that reuses a name from here makes construction fail rather than
        // silently replace a handler.
        _handlers = new IExtensionHandler[] { new JoinLobbyHandler(accounts), new ChipsHandler(accounts) }
            .Concat(economy)
            .ToDictionary(handler => handler.Command, StringComparer.Ordinal);
    }

    public IExtensionHandler? Find(string command) => _handlers.GetValueOrDefault(command);

    // The token check may use an account read a moment ago; coins are read from the store as they are now.
    private static async Task<Account> AccountOfAsync(IAccountStore accounts, ExtensionRequest request, CancellationToken cancellationToken) =>
        await accounts.FindAsync(request.Session.UserId, cancellationToken).ConfigureAwait(false)
            ?? throw new InvalidOperationException($"The account of user {request.Session.UserId} is gone.");

    private sealed class JoinLobbyHandler(IAccountStore accounts) : IExtensionHandler
    {
        public string Command => "control.join_lobby";

        public bool RequiresToken => true;

        public async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
        {
            var account = await AccountOfAsync(accounts, request, cancellationToken).ConfigureAwait(false);
            // Name and coins come from the account just read, not from the session's variables,
            // which were filled at login.
            request.Session.SendResponse(ProfileFrames.SyncProfile, ProfileFrames.Profile(account.DisplayName, account.Coins, collectable: false), request.Room);
        }
    }

    private sealed class ChipsHandler(IAccountStore accounts) : IExtensionHandler
    {
        public string Command => "control.chips";

        public bool RequiresToken => true;

        public async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
        {
            var account = await AccountOfAsync(accounts, request, cancellationToken).ConfigureAwait(false);
            // The reply carries the balance as an int, so the stored amount passes through
            // ClampToInt first.
            request.Session.SendResponse("chips", new ServerObject().PutInt("chips", ProfileFrames.ClampToInt(account.Coins)), request.Room);
        }
    }
}
