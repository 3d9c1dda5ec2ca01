/*
 * Remembers which raylib modes are on, so a caller can ask for grey and clip before every command.
 * A frame runs BeginFrame, then SetClip and SetGrey as commands need them, then EndFrame, which
 * leaves both off for the next frame. A real change first flushes through the shared statistics,
 * so quads already batched are drawn under the state they were issued with.
 */
using Platform.Rendering;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The batch's state across a frame: premultiplied blending, the grey material and the clip rectangle,
/// each changed only when a command needs another one (each change flushes the batch).
/// </summary>
internal sealed class BatchState(DrawStatistics statistics) : IDisposable
{
    private readonly Shader _grey = GreyShader.Load();
    private bool _greyActive;
    private ScissorRect? _clip;

    public DrawStatistics Statistics => statistics;

    public void BeginFrame()
    {
        statistics.BeginFrame();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void EndFrame(CanvasViewport viewport)
    {
        SetGrey(false);
        // A default command has no clip, so this closes whatever scissor is still open.
        SetClip(default, viewport);
        statistics.Flush();
        Raylib.EndBlendMode();
    }

    public void Dispose() => Raylib.UnloadShader(_grey);

    public void SetGrey(bool grey)
    {
        if (grey == _greyActive)
        {
            return;
        }

        statistics.Flush();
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

    public void SetClip(in DrawCommand command, CanvasViewport viewport)
    {
        ScissorRect? wanted = command.HasClip ? new ScissorRect(command.ClipX, command.ClipY, command.ClipW, command.ClipH) : null;
        if (wanted == _clip)
        {
            return;
        }

        statistics.Flush();
        if (_clip is not null)
        {
            Raylib.EndScissorMode();
        }

        if (wanted is { } clip)
        {
            var corner = viewport.ToScreen(clip.X, clip.Y);
            var x = (int)MathF.Floor(corner.X);
            var y = (int)MathF.Floor(corner.Y);
            // Rounds outwards to whole pixels: a left edge at 10.4 with a width of 150 on screen
            // starts at 10 and ends at 161, so 151 pixels wide.
            Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(corner.X + clip.Width * viewport.Scale) - x, (int)MathF.Ceiling(corner.Y + clip.Height * viewport.Scale) - y);
        }

        _clip = wanted;
    }

    private readonly record struct ScissorRect(float X, float Y, float Width, float Height);
}
