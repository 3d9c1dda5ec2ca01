namespace Ludo.GameServer.Economy;

/// <summary>An item of the shop; a free one is owned by everybody from the start.</summary>
public sealed record ShopItem(string Category, string Id, int Price)
{
    public bool IsFree => Price == 0;
}
