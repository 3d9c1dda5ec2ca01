using Ludo.Protocol;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Platform.Entities;

namespace Platform.Logging;

/// <summary>
/// The engine's log: a static entry point over Microsoft.Extensions.Logging. The host sets
/// <see cref="Factory"/> at start; tests read what was written through <see cref="BeginCapture"/>.
/// </summary>
public static class Log
{
    private const string DefaultCategory = "Ludo";

    private static readonly AsyncLocal<LogCapture?> s_capture = new();
    private static ILoggerFactory s_factory = NullLoggerFactory.Instance;
    private static ILogger s_default = s_factory.CreateLogger(DefaultCategory);

    // The entity frame's failures join this log as soon as anything logs; entity texts may quote a server.
    static Log() => SystemFailures.Report = failure => Error(failure.Describe(LogText.Escape), failure.Exception);

    public static ILoggerFactory Factory
    {
        get => s_factory;
        set
        {
            s_factory = value ?? NullLoggerFactory.Instance;
            s_default = s_factory.CreateLogger(DefaultCategory);
        }
    }

    public static void Info(string message) => Write(LogLevel.Information, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    /// <summary>Whether a line of <paramref name="level"/> goes anywhere: callers skip building a costly text when not.</summary>
    public static bool IsEnabled(LogLevel level) => s_capture.Value is not null || s_default.IsEnabled(level);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        s_capture.Value?.Add(level, message, exception);
        if (s_default.IsEnabled(level))
        {
            // The message goes in as an argument, never as the template: texts with braces stay intact.
            s_default.Log(level, exception, "{Message}", message);
        }
    }

    /// <summary>
    /// Records every line logged from this flow of execution (and the work it starts) until disposed,
    /// so parallel tests each see only their own lines.
    /// </summary>
    public static LogCapture BeginCapture()
    {
        var capture = new LogCapture(s_capture.Value);
        s_capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (s_capture.Value == capture)
        {
            s_capture.Value = capture.Previous;
        }
    }
}
