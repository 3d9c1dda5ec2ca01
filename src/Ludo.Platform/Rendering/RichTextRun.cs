namespace Platform.Rendering;

public enum RichTextRunKind
{
    Text,
    /// <summary>An inline sprite, frame <see cref="RichTextRun.SpriteIndex"/> of the text's atlas.</summary>
    Sprite,
    /// <summary>The end of a line: a line feed in the text or a &lt;br&gt; tag.</summary>
    LineBreak,
}

/// <summary>A stretch of text in one style, pointing into the source string.</summary>
public readonly record struct RichTextRun(
    RichTextRunKind Kind,
    int Start,
    int Length,
    float FontSize,
    string FontName,
    ColorRgba Color,
    bool Bold,
    int SpriteIndex);
