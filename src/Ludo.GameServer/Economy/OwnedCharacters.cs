namespace Ludo.GameServer.Economy;

/// <summary>Which character a player may show at a table: one it owns, else the default.</summary>
public sealed class OwnedCharacters(IEconomyStore store)
{
    public async Task<string> ShownAsync(string accountId, string requested, CancellationToken cancellationToken = default) =>
        ShopCatalogue.Find(ShopCatalogue.CharacterCategory, requested) is { } item && await store.OwnsAsync(accountId, item, cancellationToken).ConfigureAwait(false)
            ? item.Id
            : ShopCatalogue.DefaultCharacter;
}
