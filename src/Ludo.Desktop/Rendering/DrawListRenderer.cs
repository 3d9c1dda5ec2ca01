/*
 * Turns a draw list into batched raylib quads and triangles. Draw opens the frame on the shared
 * BatchState, sets clip and grey for each command, and hands it to the method for its kind. Those
 * methods call Begin to push a matrix centred on the pivot, draw in canvas units inside it, and
 * pop it again. Each draw is reported to Statistics with its texture beforehand, so the counts
 * follow the batch. Textures come from caches passed in by the owner.
 */
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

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
    private readonly BatchState _state;
    /// <summary>
    /// Scratch list for the radial fill's rim points, kept to avoid an allocation per draw; its
    /// content is valid only within one DrawRadial call.
    /// </summary>
    private readonly List<Vector2> _fan = [];

    public DrawListRenderer(SpriteTextureCache sprites, TextTextureCache texts, ClientTextureCache clientTextures, DrawStatistics statistics)
    {
        Statistics = statistics;
        _sprites = sprites;
        _texts = texts;
        _clientTextures = clientTextures;
        _state = new BatchState(Statistics);
        // Solid rectangles then come from the same atlas page as the frames instead of a texture of their own.
        if (sprites.Get("white") is { } white)
        {
            Raylib.SetShapesTexture(white.Texture, white.Source);
        }
    }

    /// <summary>Draw calls, texture switches and flush time of the last frame drawn.</summary>
    public DrawStatistics Statistics { get; }

    public BatchState State => _state;

    public void Draw(DrawList list, CanvasViewport viewport)
    {
        _state.BeginFrame();
        foreach (ref readonly var command in list.AsSpan())
        {
            // Skipped before any state is touched, so an invisible command cannot cause a flush.
            if (command.Color.A == 0 || command.Width <= 0 || command.Height <= 0)
            {
                continue;
            }

            _state.SetClip(command, viewport);
            // A command whose guard fails, such as a sprite the cache does not return or an empty
            // text, matches no case and draws nothing.
            switch (command.Kind)
            {
                case DrawKind.Sprite when command.Sprite.Name is { } name && _sprites.Get(name) is { } sprite:
                    _state.SetGrey(command.Grey);
                    DrawSprite(command, sprite, viewport);
                    break;
                case DrawKind.Text when !string.IsNullOrEmpty(command.Text):
                    _state.SetGrey(false);
                    DrawText(command, viewport);
                    break;
                case DrawKind.Texture when _clientTextures.Get(command.TextureId) is { } texture:
                    _state.SetGrey(command.Grey);
                    DrawWhole(command, texture, viewport);
                    break;
                case DrawKind.Rect:
                    _state.SetGrey(false);
                    Begin(command, viewport, out var local);
                    // Reports the texture raylib takes solid shapes from, so a rectangle following
                    // a sprite of the same atlas page counts as no texture switch.
                    Statistics.Issue(Raylib.GetShapesTexture().Id);
                    Raylib.DrawRectangleRec(local, ColourConversion.Premultiplied(command.Color));
                    Rlgl.PopMatrix();
                    break;
            }
        }

        _state.EndFrame(viewport);
    }

    /// <summary>
    /// Frees only the batch state; the three caches stay with whoever passed them in.
    /// </summary>
    public void Dispose()
    {
        // Points raylib's shapes back at its built-in texture, so they no longer refer to an atlas
        // page that its owner may release.
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        _state.Dispose();
    }

    /// <summary>Moves the drawing origin to the command's pivot, turned and scaled; the rectangle is returned in pivot space.</summary>
    private static void Begin(in DrawCommand command, CanvasViewport viewport, out Rectangle local)
    {
        // With X 100, width 200, pivot 0.5, scale 1.5 and no offset, the pivot lands at 300 on
        // screen and the local left edge is -100, which scales back to 150, the same as 100 x 1.5.
        var pivot = viewport.ToScreen(command.X + command.PivotX * command.Width, command.Y + command.PivotY * command.Height);
        // Stays pushed on return: each caller has to pop it after drawing, or the next command
        // would inherit this transform.
        Rlgl.PushMatrix();
        // The matrix calls apply to vertices in reverse: scaled first, then turned about the
        // origin, then moved to the pivot. Another order would turn the shape about the window's
        // corner or scale the offset.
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
        // Fitted after Begin, so the pivot still belongs to the command's full rectangle, while
        // fills and crops below work on the fitted one.
        if (command.PreserveAspect)
        {
            local = FitAspect(local, sprite.Width, sprite.Height);
        }

        var tint = ColourConversion.Premultiplied(command.Color);
        // No fill method counts as a full fill, so the branches for 1 and above serve both.
        // Borders matter only there: a partly filled sprite is cropped or fanned as a plain
        // picture.
        var amount = command.FillMethod == FillMethod.None ? 1 : Math.Clamp(command.FillAmount, 0, 1);
        var texture = sprite.Texture;
        if (amount <= 0)
        {
            // An empty fill shows nothing.
        }
        else if (amount >= 1 && sprite.Borders is { } borders)
        {
            Statistics.Issue(texture.Id);
            DrawNineSlice(texture, sprite.Source, sprite.PixelsPerUnit, borders, local, tint);
        }
        else if (amount >= 1)
        {
            Statistics.Issue(texture.Id);
            Raylib.DrawTexturePro(texture, sprite.Source, local, Vector2.Zero, 0, tint);
        }
        else if (command.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(texture, sprite.Source, local, amount, command.FillOrigin, tint);
        }
        else
        {
            Statistics.Issue(texture.Id);
            var (source, destination) = Crop(sprite.Source, local, amount, command.FillMethod, command.FillOrigin);
            Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, tint);
        }

        Rlgl.PopMatrix();
    }

    private static void DrawNineSlice(Texture2D texture, Rectangle source, float pixelsPerUnit, Art.NineSlice borders, Rectangle local, Color tint)
    {
        // Corners keep their painted size in canvas units: draw in bitmap pixels, scaled down by the art's density.
        Rlgl.PushMatrix();
        Rlgl.Scalef(1 / pixelsPerUnit, 1 / pixelsPerUnit, 1);
        // Enlarged by the same factor the matrix shrinks by, so the overall size is unchanged. At
        // 2 pixels per unit a 100 unit frame is laid out 200 pixels wide, and a 20 pixel border
        // shows as 10 units.
        var destination = new Rectangle(local.X * pixelsPerUnit, local.Y * pixelsPerUnit, local.Width * pixelsPerUnit, local.Height * pixelsPerUnit);
        var info = new NPatchInfo
        {
            Source = source,
            Left = borders.Left,
            Top = borders.Top,
            Right = borders.Right,
            Bottom = borders.Bottom,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(texture, info, destination, Vector2.Zero, 0, tint);
        Rlgl.PopMatrix();
    }

    /// <summary>The part of a sprite that a horizontal or vertical fill shows, and where it goes.</summary>
    internal static (Rectangle Source, Rectangle Destination) Crop(Rectangle whole, Rectangle local, float amount, FillMethod method, int origin)
    {
        // Source and destination shrink by the same share, so the visible part is cut off rather
        // than squeezed.
        var source = whole;
        var destination = local;
        if (method == FillMethod.Horizontal)
        {
            source.Width *= amount;
            destination.Width *= amount;
            // Origin 1 keeps the right-hand part. For a source 200 wide at 0 and a local rectangle
            // 100 wide at -50, an amount of 0.25 gives a source at 150, 50 wide, and a destination
            // at 25, 25 wide.
            if (origin == 1)
            {
                source.X = whole.X + whole.Width - source.Width;
                destination.X = local.X + local.Width - destination.Width;
            }
        }
        else
        {
            source.Height *= amount;
            destination.Height *= amount;
            // Y grows downwards, so origin 0 keeps the bottom part by moving both tops down; any
            // other origin keeps the top.
            if (origin == 0)
            {
                source.Y = whole.Y + whole.Height - source.Height;
                destination.Y = local.Y + local.Height - destination.Height;
            }
        }

        return (source, destination);
    }

    private void DrawRadial(Texture2D texture, Rectangle source, Rectangle local, float amount, int origin, Color tint)
    {
        // The amount is strictly between 0 and 1 here, so the outline has at least its start and
        // end points. A quarter from the top gives rim points at 0, 45 and 90 degrees, hence two
        // triangles round the centre.
        RadialFill.Outline(amount, origin, _fan);
        Statistics.Issue(texture.Id, triangles: true);
        // Beginning a new primitive mode resets the batch's texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < _fan.Count; i++)
        {
            // Counter-clockwise on screen, as the default culling expects.
            Vertex(texture, source, local, new Vector2(0.5f, 0.5f));
            Vertex(texture, source, local, _fan[i + 1]);
            Vertex(texture, source, local, _fan[i]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Texture2D texture, Rectangle source, Rectangle local, Vector2 unit)
    {
        // One unit point picks both the texel and the position, so the picture stays in place as
        // the fill grows. The source is in pixels of the whole texture, hence the division by its
        // size. The coordinate is set first because a vertex takes the one current when it is
        // added.
        Rlgl.TexCoord2f((source.X + unit.X * source.Width) / texture.Width, (source.Y + unit.Y * source.Height) / texture.Height);
        Rlgl.Vertex2f(local.X + unit.X * local.Width, local.Y + unit.Y * local.Height);
    }

    private void DrawWhole(in DrawCommand command, Texture2D texture, CanvasViewport viewport)
    {
        Begin(command, viewport, out var local);
        if (command.PreserveAspect)
        {
            local = FitAspect(local, texture.Width, texture.Height);
        }

        Statistics.Issue(texture.Id);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), local, Vector2.Zero, 0, ColourConversion.Premultiplied(command.Color));
        Rlgl.PopMatrix();
    }

    private void DrawText(in DrawCommand command, CanvasViewport viewport)
    {
        // The placement brings its own destination, so Begin's rectangle is discarded; that
        // destination is drawn under Begin's matrix and has to be relative to the pivot.
        var (texture, source, destination) = TextPlacement.Place(command, viewport, _texts);
        Begin(command, viewport, out _);
        Statistics.Issue(texture.Id);
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, ColourConversion.AlphaOnly(command.Color.A));
        Rlgl.PopMatrix();
    }

    internal static Rectangle FitAspect(Rectangle local, int width, int height)
    {
        // The smaller ratio makes both sides fit, and the spare room is split evenly. A 64 x 64
        // picture in a 100 x 50 rectangle becomes 50 x 50, moved 25 to the right. Width and height
        // must not be zero.
        var scale = MathF.Min(local.Width / width, local.Height / height);
        var size = new Vector2(width * scale, height * scale);
        return new Rectangle(local.X + (local.Width - size.X) / 2, local.Y + (local.Height - size.Y) / 2, size.X, size.Y);
    }
}
