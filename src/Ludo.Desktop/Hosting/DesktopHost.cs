using System.Diagnostics;
using Ludo.Desktop.Art;
using Ludo.Desktop.Audio;
using Ludo.Desktop.Input;
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Scenes;
using Ludo.Desktop.Services;
using Ludo.Desktop.Text;
using Microsoft.Extensions.Logging;
using Platform;
using Platform.Rendering;
using Platform.Storage;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The window and its frame loop: input from the window, one engine tick, the draw list, the renderer,
/// until the window closes, the game quits or the asked number of frames has been shown.
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>Longest frame the clock is advanced by; a stall (first painting, a dragged window) is not a jump in the game.</summary>
    private const float MaxFrameSeconds = 0.25f;

    private readonly DesktopOptions _options;
    private readonly ILoggerFactory _logging;
    private readonly ILogger _logger;

    public DesktopHost(DesktopOptions options, ILoggerFactory logging)
    {
        _options = options;
        _logging = logging;
        _logger = logging.CreateLogger<DesktopHost>();
    }

    public int Run()
    {
        Platform.Logging.Log.Factory = _logging;
        var engine = new Engine();
        engine.MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(engine.MainThread.SynchronizationContext);
        engine.Preferences = PreferenceStore.ForUser();
        engine.Addresses = new SystemAddressOpener(_logging.CreateLogger<SystemAddressOpener>());
        DesktopScenes.Register(engine);
        var scene = _options.Scene ?? DesktopScenes.ChooseFirst(_options);
        if (!engine.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"There is no scene named \"{scene}\". Scenes: {string.Join(", ", engine.Scenes.SceneNames.Order(StringComparer.Ordinal))}.");
            return ExitCodes.Failure;
        }

        // Off the main thread, whose context runs posted work only inside frames, and none run yet. This wait
        // is the program's start: the window is not open, so no frame can freeze.
#pragma warning disable RS0030
        using var online = OnlineSetup.IsWanted(_options, scene) ? new OnlineLifetime(Task.Run(() => OnlineSetup.StartAsync(_options, engine, _logging)).GetAwaiter().GetResult()) : null;
#pragma warning restore RS0030
        online?.Setup.Services.Install(engine);

        var audio = OpenAudio();
        if (audio is not null)
        {
            engine.Audio = audio;
        }

        OpenWindow();
        try
        {
            return RunInWindow(engine, scene, audio);
        }
        finally
        {
            engine.Quit();
            Raylib.CloseWindow();
            if (audio is not null)
            {
                audio.Dispose();
                Raylib.CloseAudioDevice();
            }
        }
    }

    /// <summary>The sound device's backend, or null (the engine stays silent) when no device is ready.</summary>
    private RaylibAudioBackend? OpenAudio()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!SoundOutputCheck.Available(Environment.GetEnvironmentVariable, File.Exists))
        {
            _logger.LogInformation("No sound server or sound card found; the game runs without sound");
            return null;
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _logger.LogInformation("No sound device is ready; the game runs without sound");
            return null;
        }

        return new RaylibAudioBackend(new ClipStore(_logging.CreateLogger<ClipStore>()));
    }

    /// <summary>Everything that holds textures lives in here, so it is released before the window closes.</summary>
    private int RunInWindow(Engine engine, string scene, RaylibAudioBackend? audio)
    {
        using var fonts = new FontLibrary(_logging.CreateLogger<FontLibrary>());
        using var layouter = new TextLayouter(fonts);
        using var sprites = new SpriteTextureCache(new ArtCatalogue(), _logging.CreateLogger<SpriteTextureCache>());
        var statistics = new DrawStatistics();
        using var texts = new TextTextureCache(layouter, sprites.Bitmap, statistics);
        using var clientTextures = new ClientTextureCache(engine.Textures);
        using var renderer = new DrawListRenderer(sprites, texts, clientTextures, statistics);
        engine.TextMeasurer = new SkiaTextMeasurer(layouter);
        engine.Pictures.Decoder = new SkiaImageDecoder();
        engine.Input.Clipboard = new RaylibClipboard();
        engine.Scenes.LoadScene(scene);

        var loop = new FrameLoop(engine, renderer, new RaylibInputFeeder(), audio, _options.TimeScale);
        return _options.BenchFrames is { } benchFrames
            ? new FrameBenchmark(loop, sprites, new BareDrawing(sprites, texts, clientTextures, renderer.State), _logger).Run(benchFrames)
            : RunFrames(loop, sprites.PaintAheadInBackground);
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, "Ludo");
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.BenchFrames is null ? 60 : 0);
    }

    private int RunFrames(FrameLoop loop, Action afterFirstFrame)
    {
        var shown = 0;
        while (!Raylib.WindowShouldClose() && !loop.Engine.HasQuit)
        {
            var last = _options.Frames is { } frames && shown + 1 >= frames;
            loop.RunFrame(Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds), last ? _options.Screenshot : null);
            if (++shown == 1)
            {
                // The process start is a wall-clock time (local), so only the wall clock can measure from it.
#pragma warning disable RS0030
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
#pragma warning restore RS0030
                _logger.LogInformation("First frame shown {Milliseconds:F0} ms after the program started", sinceStart.TotalMilliseconds);
                afterFirstFrame();
            }

            if (last)
            {
                break;
            }
        }

        if (_options.Screenshot is { } path)
        {
            if (!loop.ScreenshotSaved)
            {
                // Closed by the player or the game: the window is still open for one more frame to keep.
                loop.RunFrame(0, path);
            }
            if (!loop.ScreenshotSaved)
            {
                Console.Error.WriteLine($"The last frame could not be saved to {path}.");
                return ExitCodes.Failure;
            }

            _logger.LogInformation("Saved the last frame to {Path}", path);
        }

        return ExitCodes.Success;
    }
}
