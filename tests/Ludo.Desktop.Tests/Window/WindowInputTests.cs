using System.Diagnostics;
using System.Text;

namespace Ludo.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(XvfbDisplay display)
{
    /// <summary>With a 1280 x 1024 window the canvas sits 152 pixels down, so clicks only hit when the mapping is right.</summary>
    private const int LetterboxTop = 152;

    [Fact]
    public void Clicks_and_typing_in_the_real_window_reach_the_scene()
    {
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var game = DesktopProgram.Start(display.Name, ["--scene", "Showcase", "--size", "1280x1024", "--frames", "3600"], output, errors);
        try
        {
            WaitFor(output, "First frame shown", game);
            var xdo = new XdoTool(display.Name);
            var window = xdo.FindWindow("Ludo");

            // The first dice of the showcase panel: canvas (752, 120).
            xdo.Click(window, 752, 120 + LetterboxTop);
            WaitFor(output, "Dice shows 2", game);
            xdo.Click(window, 752, 120 + LetterboxTop);
            WaitFor(output, "Dice shows 3", game);

            // The name field: canvas (1160, 490).
            xdo.Click(window, 1160, 490 + LetterboxTop);
            xdo.Type("Asha");
            xdo.Key("BackSpace");
            xdo.Type("ok");
            xdo.Key("Return");
            WaitFor(output, "Name entered: Ashok", game);

            // A click on the letterbox bar above the canvas hits nothing.
            xdo.Click(window, 752, 20);
            xdo.Click(window, 752, 120 + LetterboxTop);
            WaitFor(output, "Dice shows 4", game);
            Assert.DoesNotContain("Dice shows 5", DesktopProgram.Snapshot(output), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        Assert.DoesNotContain("fail", DesktopProgram.Snapshot(errors), StringComparison.OrdinalIgnoreCase);
    }

    private static void WaitFor(StringBuilder output, string text, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (DesktopProgram.Snapshot(output).Contains(text, StringComparison.Ordinal))
            {
                return;
            }

            Assert.False(game.HasExited, $"The game stopped before \"{text}\": {DesktopProgram.Snapshot(output)}");
            Thread.Sleep(20);
        }

        throw new TimeoutException($"\"{text}\" never appeared in the log: {DesktopProgram.Snapshot(output)}");
    }
}
