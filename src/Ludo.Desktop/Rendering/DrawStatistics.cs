using System.Diagnostics;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Counts what one frame costs the batch: a draw call each time the texture or the primitive changes or a
/// state change flushes the batch, and the texture switches among them. Flushes go through
/// <see cref="Flush"/>, which times them, so the driver's share of the frame can be told from the renderer's.
/// </summary>
internal sealed class DrawStatistics
{
    private const uint NoTexture = uint.MaxValue;

    private uint _texture = NoTexture;
    private bool _triangles;
    private bool _open;

    public int DrawCalls { get; private set; }

    public int TextureSwitches { get; private set; }

    /// <summary>Stopwatch ticks spent in batch flushes inside the frame (the driver drawing), not counting the present.</summary>
    public long FlushTicks { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        TextureSwitches = 0;
        FlushTicks = 0;
        _texture = NoTexture;
        _open = false;
    }

    /// <summary>Notes vertices about to be added to the batch with this texture.</summary>
    public void Issue(uint texture, bool triangles = false)
    {
        if (texture != _texture)
        {
            if (_texture != NoTexture)
            {
                TextureSwitches++;
            }

            DrawCalls++;
        }
        else if (!_open || triangles != _triangles)
        {
            DrawCalls++;
        }

        _texture = texture;
        _triangles = triangles;
        _open = true;
    }

    /// <summary>Draws what the batch holds now, ahead of a state change that would flush it anyway.</summary>
    public void Flush()
    {
        var started = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        FlushTicks += Stopwatch.GetTimestamp() - started;
        _open = false;
    }
}
