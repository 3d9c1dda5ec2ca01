/*
 * Checks the fee, the table size and then the player's coins before asking the seating service for
 * a public seat. The first failed check becomes the refusal, and JoinRefusal sends nothing when it
 * is null.
 */
using Ludo.GameServer.Store;
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Table;

/// <summary>The zone's request for a seat at a public table by entry fee and number of players.</summary>
public sealed class JoinTableHandler(IPublicSeating seating, IAccountStore accounts, IOptionsMonitor<TableOptions> options) : IExtensionHandler
{
    public string Command => "req::join::ludo";

    public bool RequiresToken => false;

    public async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var boot = request.Parameters.GetValueType("boot_amount") == ServerDataType.Int ? request.Parameters.GetInt("boot_amount") : -1;
        // A missing or mistyped size becomes -1, which fails the 2 or 4 test below like any
        // unsupported number.
        var players = request.Parameters.GetValueType("max_players") == ServerDataType.Int ? request.Parameters.GetInt("max_players") : -1;
        var refusal = !options.CurrentValue.OffersFee(boot) ? TableMessages.FeeNotOffered
            : players is not (2 or 4) ? TableMessages.SizeNotOffered
            : null;
        if (refusal is null)
        {
            // The account is looked up only after the request's own values pass; a missing one
            // counts as 0 coins.
            var balance = (await accounts.FindAsync(request.Session.UserId, cancellationToken).ConfigureAwait(false))?.Coins ?? 0;
            refusal = balance < boot ? TableMessages.NeedCoins(boot) : await seating.JoinPublicAsync(request.Zone, request.Session, balance, boot, players).ConfigureAwait(false);
        }
        JoinRefusal.Send(request.Session, refusal);
    }
}
