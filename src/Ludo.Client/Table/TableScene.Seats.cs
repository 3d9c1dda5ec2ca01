namespace Ludo;

public sealed partial class TableScene
{
    /// <summary>The four seat panels in panel order: panel 0 is the local player's, then clockwise.</summary>
    public List<LudoPlayerViewHolder> Seats { get; } = [];

    public ColorSelector? ColorSelector { get; set; }

    /// <summary>The table button that opens and closes <see cref="TextEmojiPanel"/>.</summary>
    public Platform.UI.Button? EmojiButton { get; set; }

    /// <summary>The emoji buttons; button i sends emoji i.</summary>
    public List<Platform.UI.Button> EmojiButtons { get; } = [];

    /// <summary>The quick-text panel; its first child is the template of a quick-text row.</summary>
    public Platform.Scenes.SceneObject? TextEmojiPanel { get; set; }
}
