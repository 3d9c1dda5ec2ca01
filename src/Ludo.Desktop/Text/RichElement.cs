namespace Ludo.Desktop.Text;

/// <summary>A piece of parsed rich text: a run of characters, an inline sprite or a line break.</summary>
internal abstract record RichElement(RichStyle Style);

internal sealed record RichRun(string Text, RichStyle Style) : RichElement(Style);

internal sealed record RichSprite(int Index, RichStyle Style) : RichElement(Style);

internal sealed record RichBreak(RichStyle Style) : RichElement(Style);
