using System.Numerics;
using Ludo.Desktop.Text;
using Platform.Rendering;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Draws the client's draw list in order: sprites (whole, 9-slice, cropped or radially filled, optionally
/// grey), texts, registered textures and solid rectangles, each turned about its pivot, scaled from canvas
/// units into the letterboxed window and clipped to its mask.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly SpriteTextureCache _sprites;
    private readonly TextTextureCache _texts;
    private readonly ClientTextureCache _clientTextures;
    private readonly Shader _grey;
    private readonly List<Vector2> _fan = [];
    private bool _greyActive;
    private ScissorRect? _clip;

    public DrawListRenderer(SpriteTextureCache sprites, TextTextureCache texts, ClientTextureCache clientTextures)
    {
        _sprites = sprites;
        _texts = texts;
        _clientTextures = clientTextures;
        _grey = GreyShader.Load();
    }

    /// <summary>Quads and texts drawn in the last frame, for the benchmark's like-for-like loop.</summary>
    public (int Quads, int Texts) LastFrame { get; private set; }

    public void Draw(DrawList list, CanvasViewport viewport)
    {
        var quads = 0;
        var texts = 0;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (ref readonly var command in list.AsSpan())
        {
            if (command.Color.A == 0 || command.Width <= 0 || command.Height <= 0)
            {
                continue;
            }

            SetClip(command, viewport);
            switch (command.Kind)
            {
                case DrawKind.Sprite when command.Sprite.Name is { } name && _sprites.Get(name) is { } sprite:
                    SetGrey(command.Grey);
                    DrawSprite(command, sprite, viewport);
                    quads++;
                    break;
                case DrawKind.Text when !string.IsNullOrEmpty(command.Text):
                    SetGrey(false);
                    DrawText(command, viewport);
                    texts++;
                    break;
                case DrawKind.Texture when _clientTextures.Get(command.TextureId) is { } texture:
                    SetGrey(command.Grey);
                    DrawWhole(command, texture, viewport);
                    quads++;
                    break;
                case DrawKind.Rect:
                    SetGrey(false);
                    Begin(command, viewport, out var local);
                    Raylib.DrawRectangleRec(local, ColourConversion.Premultiplied(command.Color));
                    Rlgl.PopMatrix();
                    quads++;
                    break;
            }
        }

        SetGrey(false);
        SetClip(default, viewport);
        Raylib.EndBlendMode();
        LastFrame = (quads, texts);
    }

    public void Dispose() => Raylib.UnloadShader(_grey);

    /// <summary>Moves the drawing origin to the command's pivot, turned and scaled; the rectangle is returned in pivot space.</summary>
    private static void Begin(in DrawCommand command, CanvasViewport viewport, out Rectangle local)
    {
        var pivot = viewport.ToScreen(command.X + command.PivotX * command.Width, command.Y + command.PivotY * command.Height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0);
        if (command.RotationDegrees != 0)
        {
            Rlgl.Rotatef(command.RotationDegrees, 0, 0, 1);
        }

        Rlgl.Scalef(viewport.Scale, viewport.Scale, 1);
        local = new Rectangle(-command.PivotX * command.Width, -command.PivotY * command.Height, command.Width, command.Height);
    }

    private void DrawSprite(in DrawCommand command, SpriteTexture sprite, CanvasViewport viewport)
    {
        Begin(command, viewport, out var local);
        if (command.PreserveAspect)
        {
            local = FitAspect(local, sprite.Width, sprite.Height);
        }

        var tint = ColourConversion.Premultiplied(command.Color);
        var amount = command.FillMethod == FillMethod.None ? 1 : Math.Clamp(command.FillAmount, 0, 1);
        var texture = sprite.Texture;
        if (amount <= 0)
        {
            // An empty fill shows nothing.
        }
        else if (amount >= 1 && sprite.Borders is { } borders)
        {
            DrawNineSlice(texture, sprite.PixelsPerUnit, borders, local, tint);
        }
        else if (amount >= 1)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), local, Vector2.Zero, 0, tint);
        }
        else if (command.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(texture, local, amount, command.FillOrigin, tint);
        }
        else
        {
            DrawCropped(texture, local, amount, command.FillMethod, command.FillOrigin, tint);
        }

        Rlgl.PopMatrix();
    }

    private static void DrawNineSlice(Texture2D texture, float pixelsPerUnit, Art.NineSlice borders, Rectangle local, Color tint)
    {
        // Corners keep their painted size in canvas units: draw in bitmap pixels, scaled down by the art's density.
        Rlgl.PushMatrix();
        Rlgl.Scalef(1 / pixelsPerUnit, 1 / pixelsPerUnit, 1);
        var destination = new Rectangle(local.X * pixelsPerUnit, local.Y * pixelsPerUnit, local.Width * pixelsPerUnit, local.Height * pixelsPerUnit);
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, texture.Width, texture.Height),
            Left = borders.Left,
            Top = borders.Top,
            Right = borders.Right,
            Bottom = borders.Bottom,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(texture, info, destination, Vector2.Zero, 0, tint);
        Rlgl.PopMatrix();
    }

    private static void DrawCropped(Texture2D texture, Rectangle local, float amount, FillMethod method, int origin, Color tint)
    {
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var destination = local;
        if (method == FillMethod.Horizontal)
        {
            source.Width *= amount;
            destination.Width *= amount;
            if (origin == 1)
            {
                source.X = texture.Width - source.Width;
                destination.X = local.X + local.Width - destination.Width;
            }
        }
        else
        {
            source.Height *= amount;
            destination.Height *= amount;
            if (origin == 0)
            {
                source.Y = texture.Height - source.Height;
                destination.Y = local.Y + local.Height - destination.Height;
            }
        }

        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, tint);
    }

    private void DrawRadial(Texture2D texture, Rectangle local, float amount, int origin, Color tint)
    {
        RadialFill.Outline(amount, origin, _fan);
        // Beginning a new primitive mode resets the batch's texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < _fan.Count; i++)
        {
            // Counter-clockwise on screen, as the default culling expects.
            Vertex(local, new Vector2(0.5f, 0.5f));
            Vertex(local, _fan[i + 1]);
            Vertex(local, _fan[i]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Rectangle local, Vector2 unit)
    {
        Rlgl.TexCoord2f(unit.X, unit.Y);
        Rlgl.Vertex2f(local.X + unit.X * local.Width, local.Y + unit.Y * local.Height);
    }

    private void DrawWhole(in DrawCommand command, Texture2D texture, CanvasViewport viewport)
    {
        Begin(command, viewport, out var local);
        if (command.PreserveAspect)
        {
            local = FitAspect(local, texture.Width, texture.Height);
        }

        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), local, Vector2.Zero, 0, ColourConversion.Premultiplied(command.Color));
        Rlgl.PopMatrix();
    }

    private void DrawText(in DrawCommand command, CanvasViewport viewport)
    {
        var scale = viewport.Scale;
        var colour = new SKColor(command.Color.R, command.Color.G, command.Color.B);
        var alignment = command.HAlign switch
        {
            HorizontalAlignment.Center => TextAlignment.Center,
            HorizontalAlignment.Right => TextAlignment.Right,
            _ => TextAlignment.Left,
        };
        var key = new TextKey(command.Text!, command.FontName ?? FontNames.Default, command.FontSize, colour, command.Wrap ? command.Width : 0, alignment, command.SpriteAtlas ?? "emoji", scale, RichText: !command.PlainText, CutWidth: command.Ellipsis ? command.Width : 0);
        var text = _texts.Get(key);

        Begin(command, viewport, out var local);
        var width = text.LayoutWidth / scale;
        var height = text.LayoutHeight / scale;
        var across = command.HAlign switch { HorizontalAlignment.Center => 0.5f, HorizontalAlignment.Right => 1f, _ => 0f };
        var down = command.VAlign switch { VerticalAlignment.Middle => 0.5f, VerticalAlignment.Bottom => 1f, _ => 0f };
        var padding = TextRasterizer.Padding / scale;
        var x = local.X + (local.Width - width) * across - command.TextOffsetX - padding;
        var y = local.Y + (local.Height - height) * down - padding;
        if (command.RotationDegrees == 0)
        {
            // Whole screen pixels keep the glyphs as sharp as they were rasterised.
            var pivot = viewport.ToScreen(command.X + command.PivotX * command.Width, command.Y + command.PivotY * command.Height);
            x = (MathF.Round(pivot.X + x * scale) - pivot.X) / scale;
            y = (MathF.Round(pivot.Y + y * scale) - pivot.Y) / scale;
        }

        var texture = text.Texture;
        var destination = new Rectangle(x, y, texture.Width / scale, texture.Height / scale);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), destination, Vector2.Zero, 0, ColourConversion.AlphaOnly(command.Color.A));
        Rlgl.PopMatrix();
    }

    private static Rectangle FitAspect(Rectangle local, int width, int height)
    {
        var scale = MathF.Min(local.Width / width, local.Height / height);
        var size = new Vector2(width * scale, height * scale);
        return new Rectangle(local.X + (local.Width - size.X) / 2, local.Y + (local.Height - size.Y) / 2, size.X, size.Y);
    }

    private void SetGrey(bool grey)
    {
        if (grey == _greyActive)
        {
            return;
        }

        if (grey)
        {
            Raylib.BeginShaderMode(_grey);
        }
        else
        {
            Raylib.EndShaderMode();
        }

        _greyActive = grey;
    }

    private void SetClip(in DrawCommand command, CanvasViewport viewport)
    {
        ScissorRect? wanted = command.HasClip ? new ScissorRect(command.ClipX, command.ClipY, command.ClipW, command.ClipH) : null;
        if (wanted == _clip)
        {
            return;
        }

        if (_clip is not null)
        {
            Raylib.EndScissorMode();
        }

        if (wanted is { } clip)
        {
            var corner = viewport.ToScreen(clip.X, clip.Y);
            var x = (int)MathF.Floor(corner.X);
            var y = (int)MathF.Floor(corner.Y);
            Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(corner.X + clip.Width * viewport.Scale) - x, (int)MathF.Ceiling(corner.Y + clip.Height * viewport.Scale) - y);
        }

        _clip = wanted;
    }

    private readonly record struct ScissorRect(float X, float Y, float Width, float Height);
}
