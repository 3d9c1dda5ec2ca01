using System.Diagnostics;

namespace Ludo.Desktop.Hosting;

/// <summary>Time spent in each phase of the measured frames, in stopwatch ticks.</summary>
internal sealed class FrameTimings
{
    private long _tick;
    private long _build;
    private long _draw;
    private long _present;
    private int _frames;

    public void Add(long tick, long build, long draw, long present)
    {
        _tick += tick;
        _build += build;
        _draw += draw;
        _present += present;
        _frames++;
    }

    /// <summary>Milliseconds per frame of input and tick, draw-list building, drawing calls, and presenting.</summary>
    public (double Tick, double Build, double Draw, double Present) PerFrame()
    {
        double Milliseconds(long ticks) => _frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / _frames;
        return (Milliseconds(_tick), Milliseconds(_build), Milliseconds(_draw), Milliseconds(_present));
    }
}
