/*
 * Checks that a reported system failure becomes one error line in the engine's log, with its
 * exception attached.
 */
using Microsoft.Extensions.Logging;
using Platform.Entities;
using Platform.Logging;

namespace Ludo.Platform.Tests;

public sealed class SystemFailureLogTests
{
    [Fact]
    public void A_system_failure_reaches_the_engines_log_with_the_entitys_text_escaped()
    {
        using var log = Log.BeginCapture();

        SystemFailures.Report(new SystemFailure(new SeatSystem(), "seat 2\nfake: line", new InvalidOperationException("no panel")));

        var line = Assert.Single(log.At(LogLevel.Error));
        // Built from the system's type name, the entity text with its line break escaped, and the
        // exception's message.
        Assert.Equal("SeatSystem failed for entity seat 2\\nfake: line: no panel", line.Message);
        Assert.IsType<InvalidOperationException>(line.Exception);
    }

    private sealed class SeatSystem;
}
