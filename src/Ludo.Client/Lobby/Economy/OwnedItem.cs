namespace Lobby;

/// <summary>One item the server records as the player's; read from JSON by field name.</summary>
public sealed class OwnedItem
{
    public string? category;
    public string? subcategory;
}
