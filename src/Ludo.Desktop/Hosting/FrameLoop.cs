using System.Diagnostics;
using Ludo.Desktop.Audio;
using Ludo.Desktop.Input;
using Ludo.Desktop.Rendering;
using Platform;
using Platform.Rendering;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>One frame of the game in the window: input, tick, draw list, drawing, and a screenshot when asked.</summary>
internal sealed class FrameLoop(Engine engine, DrawListRenderer renderer, RaylibInputFeeder input, RaylibAudioBackend? audio, float timeScale)
{
    private static readonly Color s_letterbox = new(12, 14, 20, 255);

    private readonly DrawList _drawList = new(1024);
    private bool _first = true;

    public Engine Engine => engine;

    public DrawList DrawList => _drawList;

    public DrawListRenderer Renderer => renderer;

    /// <summary>Whether a frame was saved as a screenshot, and the file was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>When set, each phase's time is added up here (the benchmark's breakdown).</summary>
    public FrameTimings? Timings { get; set; }

    public static CanvasViewport Viewport(Engine engine) =>
        CanvasViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), engine.CanvasSize.X, engine.CanvasSize.Y);

    /// <summary>Runs one frame that advances the game by <paramref name="realSeconds"/> of wall time.</summary>
    public void RunFrame(float realSeconds, string? screenshot = null)
    {
        var started = Stopwatch.GetTimestamp();
        var viewport = Viewport(engine);
        input.Feed(engine.Input, viewport);
        engine.Tick(_first ? 0 : realSeconds * timeScale);
        _first = false;
        var ticked = Stopwatch.GetTimestamp();
        engine.BuildDrawList(_drawList);
        var built = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(s_letterbox);
        renderer.Draw(_drawList, viewport);
        if (screenshot is not null)
        {
            ScreenshotSaved = Save(screenshot);
        }

        var drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var presented = Stopwatch.GetTimestamp();
        audio?.Update();
        var flushes = renderer.Statistics.FlushTicks;
        Timings?.Add(ticked - started, built - ticked, drawn - built - flushes, flushes, presented - drawn);
    }

    private static bool Save(string path)
    {
        // Read the back buffer before it is presented; the batch must be flushed into it first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return saved && File.Exists(path);
    }
}
