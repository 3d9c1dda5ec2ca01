/*
 * Plays one guest session in the real window with clicks at fixed places, so it relies on the
 * window's size and the screens' layout. After most actions it waits for a message from the game,
 * and where the picture matters it takes screenshots until enough pixels of an expected colour
 * appear. The steps build on each other: the character unlocked in the shop is selected there and
 * looked for at the table. Escape closes each screen before the next lobby button is clicked.
 */
using Ludo.Testing.Server;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// The coin screens in the real window against the game's own server: a spin and the refused second spin, the
/// prize collected, the spin task collected, a character unlocked and selected and then worn at the table,
/// and the leaderboard.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class EconomyWindowTests(XvfbDisplay display) : IDisposable
{
    /// <summary>
    /// The area in which the lobby's screens open, in window pixels: 880 by 540, or 475,200 in all.
    /// The later limit of 150,000 light pixels is a little under a third of it.
    /// </summary>
    private static readonly SKRectI s_screenBox = SKRectI.Create(200, 130, 880, 540);
    private static readonly SKRectI s_balance = SKRectI.Create(836, 22, 154, 64);

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-economy-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Spin_collect_a_task_unlock_a_character_wear_it_at_the_table_and_see_the_leaderboard()
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        using var game = GuestLobby.Start(display, data, ["--robot-speed", "fast"]);
        // The first click waits until the gold of the balance is visible, which shows that the
        // lobby has been drawn.
        using var lobby = Screenshots.Until(() => Shot(game, "lobby.png"), shot => Pixels.Count(shot, s_balance, IsGold) > 100, "the balance never showed");

        game.Click(514, 54);
        game.WaitFor("The lobby shows SpinWheelController.");
        // The same spot is clicked again after the prize is collected, and that second spin must
        // be refused.
        game.Click(880, 348);
        game.WaitFor("The wheel turns to segment");
        game.WaitFor("You won");
        game.WaitFor("The collect dialog shows");
        // The message can come before the frame is on screen, so the shot is repeated until the
        // green button fills its area.
        using var prize = Screenshots.Until(() => Shot(game, "spin-prize.png"), shot => Pixels.Count(shot, SKRectI.Create(500, 430, 280, 80), IsGreen) > 5_000, "the collect dialog was not drawn");
        game.Click(640, 462);
        game.Click(880, 348);
        game.WaitFor("The server refused the spin; next spin in");
        using var refused = Shot(game, "spin-refused.png");

        game.Xdo.Key("Escape");
        game.Click(442, 54);
        game.WaitFor("The daily tasks list 4 tasks.");
        // The green Collect button shows that the earlier spin was counted for the task.
        using var tasks = Screenshots.Until(() => Shot(game, "tasks.png"), shot => Pixels.Count(shot, SKRectI.Create(880, 544, 150, 60), IsGreen) > 3_000, "the spin task offers no Collect");
        game.Click(955, 574);
        game.WaitFor("The collect dialog shows 50 coins.");
        using var taskPrize = Shot(game, "task-prize.png");
        game.Click(640, 462);

        game.Xdo.Key("Escape");
        game.Click(586, 54);
        game.WaitFor("The lobby shows LudoShop.");
        // This spot first unlocks the character and then selects it. The wait between the two
        // clicks is needed because the second one selects only after the server has confirmed the
        // unlock.
        game.Click(915, 366);
        game.WaitFor("The server unlocked \"King\".");
        game.Click(915, 366);
        game.WaitFor("The shop selects \"King\".");
        using var shop = Screenshots.Until(() => Shot(game, "shop.png"), shot => Light(shot, s_screenBox) > 150_000, "the shop was not drawn");

        game.Xdo.Key("Escape");
        game.Click(658, 54);
        game.WaitFor("The leaderboard lists");
        // As in the shop, enough light pixels show that the panel has been drawn and not just
        // announced.
        using var board = Screenshots.Until(() => Shot(game, "leaderboard.png"), shot => Light(shot, s_screenBox) > 150_000, "the leaderboard was not drawn");

        game.Xdo.Key("Escape");
        game.Click(860, 305);
        game.WaitFor("The lobby shows UIPlayWithRobot.");
        game.Click(640, 490);
        game.WaitFor("can be rolled");
        // The whole 1280 by 720 window is searched, since the tokens' places are not fixed here.
        // The match is narrow, with red from 244, green 187 to 213 and blue 37 to 55, to keep
        // other yellows out.
        using var table = Screenshots.Until(() => Shot(game, "table.png"), shot => Pixels.Count(shot, SKRectI.Create(0, 0, 1280, 720), IsCrownGold) > 300, "the table shows no crowned tokens");
        Assert.DoesNotContain("Unhandled", game.Errors, StringComparison.Ordinal);
    }

    private SKBitmap Shot(RunningGame game, string name)
    {
        var path = Path.Combine(_folder, name);
        var shot = Screenshots.Take(game, display, path);
        // Dispose deletes the test's folder, so setting this variable to a folder keeps copies
        // there, for example economy-shop.png. Unset or empty, it keeps none, and a later run
        // overwrites older copies.
        if (Environment.GetEnvironmentVariable("LUDO_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, $"economy-{name}"), overwrite: true);
        }
        return shot;
    }

    /// <summary>
    /// All three channels must be high, which picks out white and pale panels and leaves out gold
    /// and green.
    /// </summary>
    private static int Light(SKBitmap shot, SKRectI area) => Pixels.Count(shot, area, c => c.Red > 200 && c.Green > 200 && c.Blue > 190);

    /// <summary>
    /// The limit on red keeps yellow and gold out, as they are high in green too.
    /// </summary>
    private static bool IsGreen(SKColor c) => c.Green > 140 && c.Red < 150 && c.Blue < 150;

    /// <summary>
    /// The limit on blue separates gold from white, which passes the other two tests.
    /// </summary>
    private static bool IsGold(SKColor c) => c.Red > 220 && c.Green > 170 && c.Blue < 120;

    // The king's crown: the painter's gold (FF C8 2E) as the board's own yellow seat never is.
    private static bool IsCrownGold(SKColor c) => Math.Abs(c.Red - 0xFF) < 12 && Math.Abs(c.Green - 0xC8) < 14 && Math.Abs(c.Blue - 0x2E) < 10;
}
