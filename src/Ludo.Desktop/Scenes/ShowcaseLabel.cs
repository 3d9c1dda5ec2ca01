/*
 * Fills one text draw command from its own properties each time Populate runs, so a changed
 * property takes effect at the next Populate.
 */
using Platform.Rendering;
using Platform.UI;

namespace Ludo.Desktop.Scenes;

/// <summary>A text of the showcase, drawn through the same draw commands the game's own labels use.</summary>
internal sealed class ShowcaseLabel : Graphic
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 24;

    public string FontName { get; set; } = FontNames.Default;

    public HorizontalAlignment HAlign { get; set; }

    public VerticalAlignment VAlign { get; set; } = VerticalAlignment.Middle;

    public bool Wrap { get; set; }

    protected override void Populate(DrawList list, in GraphicContext context)
    {
        // The ref local keeps the assignments below on the command that Add returned; a plain
        // local could fill a copy instead.
        ref var command = ref context.Add(list, DrawKind.Text, EffectiveColor);
        command.Text = Text;
        command.FontSize = FontSize;
        command.FontName = FontName;
        command.HAlign = HAlign;
        command.VAlign = VAlign;
        command.Wrap = Wrap;
        command.SpriteAtlas = "emoji";
    }
}
