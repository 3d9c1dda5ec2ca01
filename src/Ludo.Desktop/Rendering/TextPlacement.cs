/*
 * Turns a text draw command into what a textured quad needs: a texture, the source rectangle on it
 * and a target rectangle measured from the command's pivot. The command and the viewport scale
 * become a cache key, the cache finds or rasterises the text, and the resulting size is aligned
 * inside the command's box.
 */
using Ludo.Desktop.Text;
using Platform.Rendering;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Rendering;

/// <summary>Where a text command's cached text goes, in the command's pivot space (canvas units), and where it is on its texture.</summary>
internal static class TextPlacement
{
    public static (Texture2D Texture, Rectangle Source, Rectangle Local) Place(in DrawCommand command, CanvasViewport viewport, TextTextureCache texts)
    {
        var scale = viewport.Scale;
        var colour = new SKColor(command.Color.R, command.Color.G, command.Color.B);
        var alignment = command.HAlign switch
        {
            HorizontalAlignment.Center => TextAlignment.Center,
            HorizontalAlignment.Right => TextAlignment.Right,
            _ => TextAlignment.Left,
        };
        // The scale is in the key, so a new zoom asks for a new raster; a width of 0 is passed
        // when wrapping or the ellipsis is off.
        var key = new TextKey(command.Text!, command.FontName ?? FontNames.Default, command.FontSize, colour, command.Wrap ? command.Width : 0, alignment, command.SpriteAtlas ?? "emoji", scale, RichText: !command.PlainText, CutWidth: command.Ellipsis ? command.Width : 0);
        var text = texts.Get(key);

        var localX = -command.PivotX * command.Width;
        var localY = -command.PivotY * command.Height;
        var width = text.LayoutWidth / scale;
        var height = text.LayoutHeight / scale;
        var across = command.HAlign switch { HorizontalAlignment.Center => 0.5f, HorizontalAlignment.Right => 1f, _ => 0f };
        var down = command.VAlign switch { VerticalAlignment.Middle => 0.5f, VerticalAlignment.Bottom => 1f, _ => 0f };
        var padding = TextRasterizer.Padding / scale;
        // The source rectangle includes the padding, so it is subtracted to align the layout
        // itself. A 200-unit box with pivot 0.5 and a centred 50-unit text gives -100 + 150 * 0.5
        // = -25 before offset and padding.
        var x = localX + (command.Width - width) * across - command.TextOffsetX - padding;
        var y = localY + (command.Height - height) * down - padding;
        if (command.RotationDegrees == 0)
        {
            // Whole screen pixels keep the glyphs as sharp as they were rasterised.
            var pivot = viewport.ToScreen(command.X + command.PivotX * command.Width, command.Y + command.PivotY * command.Height);
            // Rounding happens in screen space and is then undone: pivot 100.3, x -25 and scale 2
            // give 50.3, rounded to 50, so x becomes -25.15.
            x = (MathF.Round(pivot.X + x * scale) - pivot.X) / scale;
            y = (MathF.Round(pivot.Y + y * scale) - pivot.Y) / scale;
        }

        var source = text.Source;
        return (text.Texture, source, new Rectangle(x, y, source.Width / scale, source.Height / scale));
    }
}
