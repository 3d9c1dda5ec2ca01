using Platform.Scenes;

namespace Ludo;

public sealed partial class TableScene
{
    /// <summary>The board: its picture, and below it its squares, bases and token views, which turn with it when it turns.</summary>
    public SceneObject Board { get; set; } = null!;

    /// <summary>The chat: the HUD gives it its emoji buttons and its quick-text panel (whose first child is the row template).</summary>
    public EmojiManager Emojis { get; set; } = null!;

    /// <summary>The sixteen token views, four per board quadrant: quadrant k holds entries 4k to 4k + 3.</summary>
    public List<TokenView> TokenViews { get; } = [];

    /// <summary>The four token views of board quadrant <paramref name="quadrant"/>, for the seat panel of that quadrant.</summary>
    public List<TokenView> TokenViewsOfQuadrant(int quadrant) =>
        TokenViews.GetRange(quadrant * BoardSquares.TokensPerQuadrant, BoardSquares.TokensPerQuadrant);
}
