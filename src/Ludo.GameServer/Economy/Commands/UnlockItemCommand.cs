using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>Buys a shop item at the catalogue's price, once; the client's "coins" is not read.</summary>
public sealed class UnlockItemCommand(IEconomyStore store, ProfilePusher pusher) : EconomyCommand
{
    public override string Command => "control.unlock_item";

    public override bool AtTables => true;

    public override async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var category = Text(request.Parameters, "category", maxLength: 64);
        var id = Text(request.Parameters, "subcategory", maxLength: 64);
        // The answer names the item as the client did, so the client finds its own mark again.
        var answer = new ServerObject().PutUtfString("category", category ?? "").PutUtfString("subcategory", id ?? "");
        if (ShopCatalogue.Find(category, id) is not { } item)
        {
            Fail(request, answer);
            return;
        }
        var (result, balance) = await store.UnlockAsync(request.Session.UserId, item, cancellationToken).ConfigureAwait(false);
        if (result != UnlockResult.Unlocked)
        {
            Fail(request, answer);
            return;
        }
        Reply(request, answer);
        await pusher.PushAsync(request.Session.UserId, collectable: false, cancellationToken).ConfigureAwait(false);
    }
}
