/*
 * Runs the desktop program with a faulty command line and checks what a terminal and a calling
 * script would get: exit code 1, one line on the error stream and nothing on standard output. Each
 * row has its own temporary folder, so one path surely exists and another surely does not.
 */
using Ludo.Desktop.Tests.Window;
using Ludo.Testing.Window;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>What a person sees on the terminal when the program is started with a mistake in its command line.</summary>
public sealed class CommandLineProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each row, so the folder is created before the row runs and
    /// deleted by Dispose after it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--screenshot {missing}/last.png", "--screenshot: the folder '{missing}' does not exist.")]
    [InlineData("--screenshot {folder}", "--screenshot: '{folder}' is a folder; give a file in it, such as '{folder}/frame.png'.")]
    [InlineData("--art-sheet {missing}/sheet.png", "--art-sheet: the folder '{missing}' does not exist.")]
    [InlineData("--pass-and-play --frames 5", "--pass-and-play: expected 2 or 4 names, got 0.")]
    [InlineData("--server ludo.test", "--server: expected HOST:PORT with a port from 1 to 65535, got 'ludo.test'.")]
    [InlineData("--server ludo.test:70000", "--server: expected HOST:PORT with a port from 1 to 65535, got 'ludo.test:70000'.")]
    [InlineData("--sign-in file:///etc/passwd", "--sign-in: expected an http or https address without a path, such as http://127.0.0.1:8080, got 'file:///etc/passwd'.")]
    [InlineData("--frames 99999999999", "--frames: expected a whole number from 1 to 2147483647, got '99999999999'.")]
    public void A_mistake_gets_one_line_on_the_error_stream_and_a_failing_exit(string line, string message)
    {
        // Attribute arguments must be constants, so the real paths are filled in here, in both the
        // arguments and the expected message.
        string Fill(string text) => text.Replace("{missing}", Path.Combine(_folder, "missing"), StringComparison.Ordinal).Replace("{folder}", _folder, StringComparison.Ordinal);

        // No display: the command line is checked before any window would open.
        var result = DesktopProgram.Run(null, Fill(line).Split(' '));

        Assert.Equal(1, result.ExitCode);
        // Dropping empty entries ignores the final line break, while any further text, such as a
        // usage screen, would fail the comparison.
        Assert.Equal([Fill(message)], result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(result.Output);
    }
}
