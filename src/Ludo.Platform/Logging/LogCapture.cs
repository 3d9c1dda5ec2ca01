/*
 * Holds the log lines of one capture scope in memory; Log.Write adds to the innermost capture, and
 * Previous links the enclosing ones into a stack that Dispose unwinds through Log.EndCapture.
 */
using Microsoft.Extensions.Logging;

namespace Platform.Logging;

/// <summary>The lines logged while a capture was active; see <see cref="Log.BeginCapture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Lock _lock = new();
    private readonly List<LogLine> _lines = [];

    internal LogCapture(LogCapture? previous)
    {
        Previous = previous;
    }

    internal LogCapture? Previous { get; }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lock)
            {
                // Returns a copy, so a caller can enumerate it while other threads keep logging.
                return [.. _lines];
            }
        }
    }

    public IReadOnlyList<LogLine> At(LogLevel level) => [.. Lines.Where(line => line.Level == level)];

    internal void Add(LogLevel level, string message, Exception? exception)
    {
        lock (_lock)
        {
            _lines.Add(new LogLine(level, message, exception));
        }
        // Nested captures pass each line outwards, so an outer capture misses nothing logged
        // inside an inner one.
        Previous?.Add(level, message, exception);
    }

    public void Dispose() => Log.EndCapture(this);
}

public sealed record LogLine(LogLevel Level, string Message, Exception? Exception);
