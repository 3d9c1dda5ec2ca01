/*
 * Draws a list of commands in order, straight through Rlgl. For each visible command Draw sets the
 * clip and grey state, and Place stores the pivot and axes in fields. Quad, NineSlice and Radial
 * then emit corners in local units, measured from the pivot, and Vertex turns each into a screen
 * point through those fields. Place therefore has to run before any vertex of a command is
 * emitted, and the fields hold good until the next command.
 */
using System.Numerics;
using Ludo.Desktop.Rendering;
using Platform.Rendering;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The least a renderer can do for the game's picture, the benchmark's yardstick: it draws a captured draw
/// list with the game's cached textures (sprites, 9-slice frames, texts) and the same state changes (blend,
/// grey material, clip), skipping what the game skips, but puts the vertices into the batch straight, in
/// screen space, without the renderer's matrix stack or the window library's drawing helpers.
/// </summary>
internal sealed class BareDrawing(SpriteTextureCache sprites, TextTextureCache texts, ClientTextureCache clientTextures, BatchState state)
{
    /// <summary>
    /// Reused between radial fills, so that a fill does not allocate a list.
    /// </summary>
    private readonly List<Vector2> _fan = [];
    private Vector2 _pivot;
    /// <summary>
    /// Screen pixels covered by one local unit along the command's own x axis; _down is the same
    /// for y.
    /// </summary>
    private Vector2 _right;
    private Vector2 _down;

    public void Draw(ReadOnlySpan<DrawCommand> commands, CanvasViewport viewport)
    {
        state.BeginFrame();
        foreach (ref readonly var command in commands)
        {
            // Invisible commands are dropped before they touch the clip or grey state, so they
            // cause no state change.
            if (command.Color.A == 0 || command.Width <= 0 || command.Height <= 0)
            {
                continue;
            }

            switch (command.Kind)
            {
                // The guards fetch the texture as part of the match, so a sprite that the cache
                // cannot give falls through the switch and changes no state.
                case DrawKind.Sprite when command.Sprite.Name is { } name && sprites.Get(name) is { } sprite:
                    state.SetClip(command, viewport);
                    state.SetGrey(command.Grey);
                    Sprite(command, sprite, viewport);
                    break;
                case DrawKind.Text when !string.IsNullOrEmpty(command.Text):
                    state.SetClip(command, viewport);
                    state.SetGrey(false);
                    var (text, source, placed) = TextPlacement.Place(command, viewport, texts);
                    Place(command, viewport);
                    // Just the alpha of the command's colour goes into the tint here, unlike the
                    // other kinds, which pass the whole premultiplied colour.
                    Quad(text, source, placed, ColourConversion.AlphaOnly(command.Color.A));
                    break;
                case DrawKind.Texture when clientTextures.Get(command.TextureId) is { } texture:
                    state.SetClip(command, viewport);
                    state.SetGrey(command.Grey);
                    Place(command, viewport);
                    var local = Local(command);
                    // The source is the whole texture; with PreserveAspect the target is fitted to
                    // the texture's proportions.
                    Quad(texture, new Rectangle(0, 0, texture.Width, texture.Height), command.PreserveAspect ? DrawListRenderer.FitAspect(local, texture.Width, texture.Height) : local, ColourConversion.Premultiplied(command.Color));
                    break;
                case DrawKind.Rect:
                    state.SetClip(command, viewport);
                    state.SetGrey(false);
                    Place(command, viewport);
                    // A plain rectangle is drawn with the library's shapes texture, so it goes
                    // through the same textured path as everything else.
                    Quad(Raylib.GetShapesTexture(), Raylib.GetShapesTextureRectangle(), Local(command), ColourConversion.Premultiplied(command.Color));
                    break;
            }
        }

        state.EndFrame(viewport);
    }

    /// <summary>
    /// The command's rectangle with its pivot at the origin, so that rotation needs no further
    /// offset: 100 by 40 with a pivot of 0.5, 0.5 starts at -50, -20.
    /// </summary>
    private static Rectangle Local(in DrawCommand command) =>
        new(-command.PivotX * command.Width, -command.PivotY * command.Height, command.Width, command.Height);

    private void Sprite(in DrawCommand command, SpriteTexture sprite, CanvasViewport viewport)
    {
        // FillAmount counts only when a fill method is set; a command without one is drawn whole
        // whatever the amount says.
        var amount = command.FillMethod == FillMethod.None ? 1 : Math.Clamp(command.FillAmount, 0, 1);
        if (amount <= 0)
        {
            return;
        }

        Place(command, viewport);
        var local = Local(command);
        if (command.PreserveAspect)
        {
            local = DrawListRenderer.FitAspect(local, sprite.Width, sprite.Height);
        }

        var tint = ColourConversion.Premultiplied(command.Color);
        // Borders are honoured just for a whole sprite. A partly filled one goes to Radial or Crop
        // and is treated as a plain picture.
        if (amount >= 1 && sprite.Borders is { } borders)
        {
            NineSlice(sprite, borders, local, tint);
        }
        else if (amount >= 1)
        {
            Quad(sprite.Texture, sprite.Source, local, tint);
        }
        else if (command.FillMethod == FillMethod.Radial360)
        {
            Radial(sprite, local, amount, command.FillOrigin, tint);
        }
        else
        {
            var (source, destination) = DrawListRenderer.Crop(sprite.Source, local, amount, command.FillMethod, command.FillOrigin);
            Quad(sprite.Texture, source, destination, tint);
        }
    }

    /// <summary>The command's pivot on screen and its turned, scaled axes: local canvas units to screen pixels.</summary>
    private void Place(in DrawCommand command, CanvasViewport viewport)
    {
        // The pivot is the one point that rotation leaves in place, so it alone is converted
        // through the viewport, and the corners are reached from it along the axes.
        _pivot = viewport.ToScreen(command.X + command.PivotX * command.Width, command.Y + command.PivotY * command.Height);
        var radians = command.RotationDegrees * MathF.PI / 180;
        var (sin, cos) = MathF.SinCos(radians);
        // At 90 degrees and scale 2, right is (0, 2) and down is (-2, 0), so the picture turns
        // clockwise on a screen whose y runs down.
        _right = new Vector2(cos, sin) * viewport.Scale;
        _down = new Vector2(-sin, cos) * viewport.Scale;
    }

    private Vector2 Screen(float x, float y) => _pivot + _right * x + _down * y;

    private void NineSlice(SpriteTexture sprite, Art.NineSlice borders, Rectangle local, Color tint)
    {
        // Corners keep their painted size in canvas units, squeezed alike when the frame is smaller than both.
        var left = borders.Left / sprite.PixelsPerUnit;
        var right = borders.Right / sprite.PixelsPerUnit;
        var top = borders.Top / sprite.PixelsPerUnit;
        var bottom = borders.Bottom / sprite.PixelsPerUnit;
        // Borders of 30 and 10 in a frame 20 wide become 15 and 5. Both sides of the tuple are
        // computed from the old values before either is assigned.
        if (left + right > local.Width)
        {
            (left, right) = (left / (left + right) * local.Width, local.Width - left / (left + right) * local.Width);
        }

        if (top + bottom > local.Height)
        {
            (top, bottom) = (top / (top + bottom) * local.Height, local.Height - top / (top + bottom) * local.Height);
        }

        var source = sprite.Source;
        // Four edges bound three bands in each direction. The xs and ys are in canvas units and
        // the us and vs in texture pixels, with matching indexes, so corners keep their size and
        // the middle bands stretch.
        Span<float> xs = [local.X, local.X + left, local.X + local.Width - right, local.X + local.Width];
        Span<float> ys = [local.Y, local.Y + top, local.Y + local.Height - bottom, local.Y + local.Height];
        Span<float> us = [source.X, source.X + borders.Left, source.X + source.Width - borders.Right, source.X + source.Width];
        Span<float> vs = [source.Y, source.Y + borders.Top, source.Y + source.Height - borders.Bottom, source.Y + source.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // A band with no size, such as the middle of a squeezed frame or a side without a
                // border, is not drawn.
                if (xs[column + 1] > xs[column] && ys[row + 1] > ys[row])
                {
                    Quad(sprite.Texture, new Rectangle(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]), new Rectangle(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]), tint);
                }
            }
        }
    }

    private void Quad(Texture2D texture, Rectangle source, Rectangle local, Color tint)
    {
        state.Statistics.Issue(texture.Id);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Rlgl takes texture coordinates from 0 to 1, so pixel positions are divided by the
        // texture's size.
        float u0 = source.X / texture.Width, v0 = source.Y / texture.Height;
        float u1 = (source.X + source.Width) / texture.Width, v1 = (source.Y + source.Height) / texture.Height;
        // The corners run top-left, bottom-left, bottom-right, top-right. That is
        // counter-clockwise on screen, which raylib's default culling treats as the front; the
        // reverse order could make the quad vanish.
        Vertex(u0, v0, local.X, local.Y);
        Vertex(u0, v1, local.X, local.Y + local.Height);
        Vertex(u1, v1, local.X + local.Width, local.Y + local.Height);
        Vertex(u1, v0, local.X + local.Width, local.Y);
        Rlgl.End();
    }

    private void Radial(SpriteTexture sprite, Rectangle local, float amount, int origin, Color tint)
    {
        RadialFill.Outline(amount, origin, _fan);
        state.Statistics.Issue(sprite.Texture.Id, triangles: true);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(sprite.Texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var source = sprite.Source;
        // Neighbouring outline points form a triangle with the centre, so n points give n - 1
        // triangles, and fewer than two draw nothing.
        for (var i = 0; i + 1 < _fan.Count; i++)
        {
            foreach (var unit in (ReadOnlySpan<Vector2>)[new Vector2(0.5f, 0.5f), _fan[i + 1], _fan[i]])
            {
                // The same unit position picks the point in the texture and in the rectangle, so
                // the picture stays in place while the filled part grows.
                Vertex((source.X + unit.X * source.Width) / sprite.Texture.Width, (source.Y + unit.Y * source.Height) / sprite.Texture.Height, local.X + unit.X * local.Width, local.Y + unit.Y * local.Height);
            }
        }

        Rlgl.End();
    }

    private void Vertex(float u, float v, float x, float y)
    {
        var point = Screen(x, y);
        // The texture coordinate goes first because Rlgl attaches the current one to the vertex
        // that follows.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(point.X, point.Y);
    }
}
