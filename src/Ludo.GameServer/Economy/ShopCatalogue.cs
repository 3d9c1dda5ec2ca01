namespace Ludo.GameServer.Economy;

/// <summary>What the shop sells and for how much; the client's prices are only shown, these are charged.</summary>
public static class ShopCatalogue
{
    public const string CharacterCategory = "character";

    /// <summary>The character everybody may show, and the one shown for a name the player does not own.</summary>
    public const string DefaultCharacter = "Boy";

    public static IReadOnlyList<ShopItem> Items { get; } =
    [
        new(CharacterCategory, DefaultCharacter, 0),
        new(CharacterCategory, "Girl", 0),
        new(CharacterCategory, "King", 500),
        new(CharacterCategory, "Queen", 500),
        new(CharacterCategory, "Robot", 1000),
        new(CharacterCategory, "Pirate", 2000),
    ];

    /// <summary>The item; null for one the shop does not sell.</summary>
    /// <remarks>
    /// The category is matched without regard to case: the client keeps its marks under "Character", the wire
    /// names it "character", and both mean the one category.
    /// </remarks>
    public static ShopItem? Find(string? category, string? id) =>
        Items.FirstOrDefault(item => string.Equals(item.Category, category, StringComparison.OrdinalIgnoreCase) && item.Id == id);
}
