/*
 * Runs SystemAddressOpener against a small shell script written into a temporary folder. The
 * script records how many arguments it got and the first of them, so a test can see what crossed
 * the process boundary, or that nothing was started. xUnit builds a new instance for each case,
 * which gives each its own folder, deleted by Dispose.
 */
using System.Diagnostics;
using Ludo.Desktop.Services;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.Desktop.Tests.Services;

/// <summary>The desktop's opener, run with a stand-in for xdg-open that writes down the arguments it was given.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SystemAddressOpenerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-opener-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// In the first case only the spaces are escaped; the semicolon and $( ) arrive unchanged, so a
    /// shell reading them would run touch.
    /// </summary>
    [Theory]
    [InlineData("https://ludo.example.org/a b;$(touch x)", "https://ludo.example.org/a%20b;$(touch%20x)")]
    [InlineData("mailto:support@ludo.example.org", "mailto:support@ludo.example.org")]
    public void The_checked_address_reaches_the_opener_as_its_one_argument_and_no_shell_reads_it(string address, string expected)
    {
        var (opener, record) = RecordingScript();

        Assert.True(new SystemAddressOpener(NullLogger.Instance, opener).Open(address));

        var lines = WaitForLines(record);
        Assert.Equal(["1", expected], lines);
        // The script works inside the folder, so a touch run from the address would leave its file
        // here.
        Assert.False(File.Exists(Path.Combine(_folder, "x")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    public void An_address_the_game_may_not_open_never_starts_the_opener(string address)
    {
        var (opener, record) = RecordingScript();

        Assert.False(new SystemAddressOpener(NullLogger.Instance, opener).Open(address));

        Assert.False(File.Exists(record));
    }

    [Fact]
    public void A_missing_opener_is_a_failure_not_a_crash() =>
        Assert.False(new SystemAddressOpener(NullLogger.Instance, Path.Combine(_folder, "no-such-opener")).Open("https://ludo.example.org"));

    private (string Opener, string Record) RecordingScript()
    {
        var record = Path.Combine(_folder, "arguments");
        var script = Path.Combine(_folder, "opener.sh");
        // The record is written under another name and then renamed, so once it exists it is
        // complete. Doubled braces stand for single ones in the interpolated string.
        File.WriteAllText(script, $"#!/bin/sh\ncd '{_folder}'\n{{ echo \"$#\"; printf '%s\\n' \"$1\"; }} > '{record}.part'\nmv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (script, record);
    }

    private static string[] WaitForLines(string record)
    {
        var clock = Stopwatch.StartNew();
        // The opener runs as a process of its own and may finish after Open returns, hence the
        // polling with a limit.
        while (!File.Exists(record))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the opener never ran");
            Thread.Sleep(10);
        }
        return File.ReadAllLines(record);
    }
}
