/*
 * Checks the services that game code reaches through an engine: preferences, logging, scenes and
 * sprite atlases. Prefs and Log are static, so the tests take care over which host is current and
 * which logger factory is installed. Scene and atlas tests go through host.Engine and look at the
 * roots or the captured log lines afterwards.
 */
using Microsoft.Extensions.Logging;
using Platform;
using Platform.Animation;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;

namespace Ludo.Platform.Tests;

public sealed class EngineServicesTests
{
    [Fact]
    public void Game_code_reads_and_writes_the_current_engines_preferences()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("pref::is::music::on", 0);
        Prefs.SetString("Language", "Gujarati");

        // The default passed is 1, so getting 0 proves that the stored value was found.
        Assert.Equal(0, host.Engine.Preferences.GetInt("pref::is::music::on", 1));
        Assert.Equal("Gujarati", Prefs.GetString("Language"));
        // Creating a second host makes it the current one, so Prefs now reads its empty store and
        // returns the default.
        using var other = new HeadlessHost();
        Assert.Equal(1, Prefs.GetInt("pref::is::music::on", 1));
    }

    [Fact]
    public void Log_lines_reach_the_installed_logger_factory_with_their_level_and_text_intact()
    {
        var provider = new ListLoggerFactory();
        // The factory is shared by the whole process, so the old one is kept and restored in the
        // finally block even if logging throws.
        var previous = Log.Factory;
        Log.Factory = provider;
        try
        {
            // Braces are placeholders in logging templates; the text must pass through as it is
            // and not be parsed as one.
            Log.Warning("[Singleton<AudioManager>] {braces} stay");
            Log.Error("failed", new InvalidOperationException("x"));
        }
        finally
        {
            Log.Factory = previous;
        }

        // Contains, not an exact list, leaves room for lines that other code logs through the
        // shared factory.
        Assert.Contains((LogLevel.Warning, "[Singleton<AudioManager>] {braces} stay"), provider.Lines);
        Assert.Contains((LogLevel.Error, "failed"), provider.Lines);
    }

    [Fact]
    public void The_last_scene_asked_for_in_a_frame_is_loaded_and_announced()
    {
        using var host = new HeadlessHost();
        var loaded = new List<string>();
        host.Engine.Scenes.Register("Dashboard", _ => new SceneObject("lobby").SetActive(true));
        host.Engine.Scenes.Register("Ludo", _ => new SceneObject("table").SetActive(true));
        host.Engine.Scenes.SceneLoaded += loaded.Add;

        host.Engine.Scenes.LoadScene("Dashboard");
        host.Engine.Scenes.LoadScene("Ludo");
        // LoadScene only notes the request and the frame carries it out, so the second call
        // replaces the first. A step of zero length is enough.
        host.Step(0);

        Assert.Equal(["Ludo"], loaded);
        Assert.Equal(["table"], host.Engine.Roots.Select(root => root.Name));
    }

    [Fact]
    public void Keeping_a_child_across_scenes_moves_it_to_the_roots_first()
    {
        using var host = new HeadlessHost();
        SceneObject? service = null;
        host.LoadScene("Login", _ =>
        {
            var canvas = new SceneObject("canvas");
            service = new SceneObject("service", canvas);
            // The service is a child of the canvas, which goes away with its scene. It outlives
            // the change only because it is moved to the roots.
            SceneObject.KeepAcrossScenes(service);
        });
        host.LoadScene("Dashboard", _ => new SceneObject("lobby").SetActive(true));

        Assert.False(service!.IsDestroyed);
        Assert.Null(service.Parent);
        // The kept object comes before those of the new scene.
        Assert.Equal(["service", "lobby"], host.Engine.Roots.Select(root => root.Name));
    }

    [Fact]
    public void An_unknown_atlas_is_reported_once()
    {
        using var capture = Log.BeginCapture();
        using var host = new HeadlessHost();
        host.Engine.Atlases.Register(SpriteAtlas.Numbered("dice/roll", 8));

        Assert.Equal(8, host.Engine.Atlases.Get("dice/roll")!.Frames.Count);
        Assert.Null(host.Engine.Atlases.Get("token/pink/idle"));
        Assert.Null(host.Engine.Atlases.Get("token/pink/idle"));
        // One warning covers both failed lookups. It also means that nothing else may warn while
        // the capture runs, including the creation of the host.
        Assert.Single(capture.At(LogLevel.Warning));
    }

    /// <summary>
    /// Hands the same list to each logger it creates, so lines from any category end up together.
    /// </summary>
    private sealed class ListLoggerFactory : ILoggerFactory
    {
        public List<(LogLevel Level, string Message)> Lines { get; } = [];

        public ILogger CreateLogger(string categoryName) => new ListLogger(Lines);

        public void AddProvider(ILoggerProvider provider)
        {
        }

        public void Dispose()
        {
        }

        private sealed class ListLogger(List<(LogLevel, string)> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // The list is the one lock shared by all the loggers, so adds from several threads
                // do not collide.
                lock (lines)
                {
                    lines.Add((logLevel, formatter(state, exception)));
                }
            }
        }
    }
}
