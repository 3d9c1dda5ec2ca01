/*
 * Answers with the catalogue's free items followed by the account's bought ones, as a JSON array
 * in a single string.
 */
using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>Every item the player owns, the free ones included: the client refreshes its marks from it.</summary>
public sealed class OwnedItemsCommand(IEconomyStore store) : EconomyCommand
{
    public override string Command => "control.owned_items";

    public override async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var bought = await store.BoughtAsync(request.Session.UserId, cancellationToken).ConfigureAwait(false);
        // The store leaves free items out of the bought list, so they are added from the catalogue
        // here and none appears twice.
        var owned = ShopCatalogue.Items.Where(item => item.IsFree).Concat(bought);
        Reply(request, new ServerObject().PutUtfString("value", JsonArrayText.Of(owned, (json, item) =>
        {
            json.WriteString("category", item.Category);
            json.WriteString("subcategory", item.Id);
        })));
    }
}
