using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Ludo.Testing.Server;

/// <summary>Every log line of the server, so a test can look for one and make sure no secret is in any.</summary>
public sealed class CapturedLogs : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    /// <summary>Waits until a line contains <paramref name="text"/>.</summary>
    public Task<string> WaitForAsync(string text) =>
        Eventually.ValueAsync(() => _lines.FirstOrDefault(line => line.Contains(text, StringComparison.Ordinal)), $"a log line with \"{text}\"");

    private sealed class Logger(CapturedLogs owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
