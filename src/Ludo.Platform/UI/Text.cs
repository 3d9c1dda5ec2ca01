using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A text in the object's rectangle, with the rich-text tags &lt;sprite=N&gt;, &lt;size=N&gt;,
/// &lt;font=NAME&gt;, &lt;color=#RRGGBB&gt; and &lt;b&gt;; anything else in angle brackets is shown as
/// written. The renderer shapes and draws it; layout asks <see cref="PreferredSize"/>.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Text()
    {
        Color = new ColorRgba(50, 50, 50, 255);
        RaycastTarget = false;
    }

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 24f;

    /// <summary>Logical font family: "default", "hindi", "marathi", "gujarati".</summary>
    public string FontName { get; set; } = FontNames.Default;

    public HorizontalAlignment HAlign { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VAlign { get; set; } = VerticalAlignment.Middle;

    public bool Wrap { get; set; } = true;

    /// <summary>False shows the text exactly as written, tags included (typed text, names chosen by players).</summary>
    public bool RichText { get; set; } = true;

    /// <summary>One line cut to the rectangle's width, ending in an ellipsis when it does not fit; line
    /// breaks and tabs show as spaces. For names and other texts whose length nobody here chose.</summary>
    public bool Ellipsis { get; set; }

    /// <summary>Atlas whose frames &lt;sprite=N&gt; draws.</summary>
    public string SpriteAtlas { get; set; } = "emoji";

    /// <summary>Set by an input field whose text is wider than its box: drawn left-aligned, shifted left by this much.</summary>
    internal float EditScroll { get; set; }

    internal bool EditOverflow { get; set; }

    /// <summary>Shows a text that a player or the server supplied exactly as written: its angle brackets are
    /// characters, never tags.</summary>
    public void SetPlain(string? value)
    {
        RichText = false;
        Value = value ?? "";
    }

    /// <summary>Size the text wants: its natural width (or the wrapped block at the rectangle's width, or the
    /// cut line of an <see cref="Ellipsis"/> text).</summary>
    public TextSize PreferredSize(float maxWidth = 0) =>
        Engine.TextMeasurer.Measure(_text, FontName, FontSize, Wrap && !Ellipsis ? maxWidth : 0, RichText, Ellipsis ? Transform.Size.X : 0);

    protected internal override void Populate(DrawList list, in GraphicContext context)
    {
        if (_text.Length == 0)
        {
            return;
        }
        ref var command = ref context.Add(list, DrawKind.Text, EffectiveColor);
        command.Text = _text;
        command.FontSize = FontSize;
        command.FontName = FontName;
        command.HAlign = EditOverflow ? HorizontalAlignment.Left : HAlign;
        command.VAlign = VAlign;
        command.Wrap = Wrap && !EditOverflow && !Ellipsis;
        command.Ellipsis = Ellipsis && !EditOverflow;
        command.PlainText = !RichText;
        command.SpriteAtlas = SpriteAtlas;
        command.TextOffsetX = EditOverflow ? EditScroll : 0;
    }
}
