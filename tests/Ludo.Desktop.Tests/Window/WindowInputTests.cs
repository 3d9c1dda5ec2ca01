using Ludo.Testing.Window;

namespace Ludo.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(XvfbDisplay display)
{
    /// <summary>With a 1280 x 1024 window the canvas sits 152 pixels down, so clicks only hit when the mapping is right.</summary>
    private const int LetterboxTop = 152;

    [Fact]
    public void Clicks_and_typing_in_the_real_window_reach_the_scene()
    {
        using var game = RunningGame.Start(display, ["--scene", "Showcase", "--size", "1280x1024"]);
        var xdo = game.Xdo;

        // The first dice of the showcase panel: canvas (752, 120).
        game.Click(752, 120 + LetterboxTop);
        game.WaitFor("Dice shows 2");
        game.Click(752, 120 + LetterboxTop);
        game.WaitFor("Dice shows 3");

        // The name field: canvas (1160, 490).
        game.Click(1160, 490 + LetterboxTop);
        xdo.Type("Asha");
        xdo.Key("BackSpace");
        xdo.Type("ok");
        xdo.Key("Return");
        game.WaitFor("Name entered: Ashok");

        // A click on the letterbox bar above the canvas hits nothing.
        game.Click(752, 20);
        game.Click(752, 120 + LetterboxTop);
        game.WaitFor("Dice shows 4");
        // Frames run in order: once a later entry is logged, a stray roll from the bar would be logged too.
        game.Click(1160, 490 + LetterboxTop);
        xdo.Type("x");
        xdo.Key("Return");
        game.WaitFor("Name entered: Ashokx");
        Assert.DoesNotContain("Dice shows 5", game.Output, StringComparison.Ordinal);

        Assert.DoesNotContain("fail", game.Errors, StringComparison.OrdinalIgnoreCase);
    }
}
