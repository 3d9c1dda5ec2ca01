/*
 * Credits coins for a store purchase in three steps: the verifier confirms the receipt, the
 * server's pack list sets the amount, and the ledger applies it under a key made from the
 * transaction. A refusal at any step ends in a failed answer with a message. Only an applied
 * credit is answered with the coins and followed by a profile push.
 */
using Ludo.GameServer.Store;
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>Coins for a store purchase: only against a receipt the store confirms, once per purchase, the pack's coins from the server's list.</summary>
public sealed class AddCoinsCommand(IReceiptVerifier verifier, ICoinLedger ledger, IOptionsMonitor<EconomyOptions> options, ProfilePusher pusher, ILogger<AddCoinsCommand> logger) : EconomyCommand
{
    public const string NotVerified = "This purchase could not be verified.";

    public const string Credited = "This purchase has been credited already.";

    public override string Command => "control.add_coins";

    public override async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var userId = request.Session.UserId;
        var receipt = Text(request.Parameters, "receipt", maxLength: 16 * 1024);
        var productId = Text(request.Parameters, "product_id");
        var purchase = receipt is null || productId is null ? null : await verifier.VerifyAsync(userId, receipt, productId, cancellationToken).ConfigureAwait(false);
        // The pack is looked up by the product the verifier returned, not the one the client sent.
        // A confirmed product missing from Packs is refused here too, before the ledger is
        // touched.
        if (purchase is null || !options.CurrentValue.Packs.TryGetValue(purchase.ProductId, out var coins))
        {
            logger.LogWarning("User {User} asked for coins without a verified purchase", userId);
            Fail(request, new ServerObject().PutUtfString("message", NotVerified));
            return;
        }
        // The transaction id in the key makes a resent receipt come back as AlreadyApplied instead
        // of paying again.
        var change = await ledger.ApplyAsync(userId, coins, CoinReasons.Purchase, $"purchase:{purchase.TransactionId}", cancellationToken).ConfigureAwait(false);
        if (change.Result != CoinChangeResult.Applied)
        {
            Fail(request, new ServerObject().PutUtfString("message", change.Result == CoinChangeResult.AlreadyApplied ? Credited : NotVerified));
            return;
        }
        Reply(request, new ServerObject().PutUtfString("product_id", purchase.ProductId).PutInt("coins", coins));
        await pusher.PushAsync(request.Session.UserId, collectable: false, cancellationToken).ConfigureAwait(false);
    }
}
