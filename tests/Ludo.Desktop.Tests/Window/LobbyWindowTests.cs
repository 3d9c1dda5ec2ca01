using System.Diagnostics;
using System.Text.RegularExpressions;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// The lobby in the real window, signed in as a guest on the server the game starts itself: each game-mode
/// screen and both panels of the top bar opened with the mouse and closed with Escape, then a robot game
/// started from its screen and played to its end with the keyboard alone, and back to the lobby.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class LobbyWindowTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan s_gameLimit = TimeSpan.FromMinutes(4);
    private static readonly SKRectI s_screenBox = SKRectI.Create(200, 130, 880, 540);

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-lobby-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Every_mode_screen_opens_and_a_robot_game_runs_to_its_end_on_the_keyboard_alone()
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        using var game = GuestLobby.Start(display, data, ["--time-scale", "50", "--robot-speed", "fast"]);
        using var lobby = Screenshots.Until(() => Shot(game, "lobby.png"), s => Light(s, s_screenBox) < 20_000 && Pixels.Count(s, SKRectI.Create(220, 250, 400, 110), c => c.Green > 140 && c.Red < 150 && c.Blue < 150) > 20_000, "the lobby's menu never showed");

        (string Name, int X, int Y)[] buttons =
            [("UIPlayOnline", 420, 305), ("UIPlayWithRobot", 860, 305), ("UIPlayWithFriends", 420, 445), ("UIPassAndPlay", 860, 445)];
        var opened = 0;
        foreach (var (name, x, y) in buttons)
        {
            game.Click(x, y);
            game.WaitFor($"The lobby shows {name}.");
            using var screen = Screenshots.Until(() => Shot(game, $"{name}.png"), s => Light(s, s_screenBox) > 150_000, $"{name} was not drawn");
            game.Xdo.Key("Escape");
            opened++;
            Assert.Equal(opened, Regex.Count(game.Output, "The lobby shows its main menu"));
        }

        // The two panels of the top bar (sound and links, settings) cover the menu and Escape closes them.
        foreach (var (name, x) in new[] { ("sound-links", 1062), ("settings", 1222) })
        {
            game.Click(x, 54);
            using var panel = Screenshots.Until(() => Shot(game, $"{name}.png"), s => Light(s, s_screenBox) > 100_000, $"the {name} panel was not drawn");
            game.Xdo.Key("Escape");
            Screenshots.Until(() => Shot(game, $"{name}-closed.png"), s => Light(s, s_screenBox) < 20_000, $"Escape did not close the {name} panel").Dispose();
        }
        Assert.DoesNotContain("asks whether to leave", game.Output, StringComparison.Ordinal);

        game.Click(860, 305);
        game.WaitFor("The lobby shows UIPlayWithRobot.");
        // Tab to the Play button (after the profile, sound and links, share, settings, back and the two count
        // toggles) and press it with Enter: the form is worked without the mouse too.
        for (var i = 0; i < 8; i++)
        {
            game.Xdo.Key("Tab");
        }
        using var focused = Shot(game, "focus.png");
        game.Xdo.Key("Return");
        game.WaitFor("can be rolled");

        var handled = 0;
        var presses = 0;
        var clock = Stopwatch.StartNew();
        while (!game.Output.Contains("The result dialog shows", StringComparison.Ordinal))
        {
            Assert.False(game.Process.HasExited, $"The game stopped: {game.Errors}");
            Assert.True(clock.Elapsed < s_gameLimit, $"No result after {s_gameLimit}: {game.Tail()}");
            var offers = Offer().Matches(game.Output);
            if (offers.Count > handled)
            {
                handled = offers.Count;
                game.Xdo.Key(offers[^1].Groups["die"].Success ? "space" : "1");
                presses++;
            }
            Thread.Sleep(30);
        }
        Assert.True(presses > 5, $"only {presses} keys were pressed in the game");
        using var end = Shot(game, "end.png");

        var lobbies = Regex.Count(game.Output, "Screen shown: Dashboard");
        game.Xdo.Key("Escape");
        var back = Stopwatch.StartNew();
        while (Regex.Count(game.Output, "Screen shown: Dashboard") == lobbies)
        {
            Assert.True(back.Elapsed < TimeSpan.FromSeconds(30), $"Escape after the game did not lead back to the lobby: {game.Tail()}");
            Thread.Sleep(20);
        }
        Assert.DoesNotContain("fail", game.Errors, StringComparison.OrdinalIgnoreCase);
    }

    private SKBitmap Shot(RunningGame game, string name)
    {
        var path = Path.Combine(_folder, name);
        var shot = Screenshots.Take(game, display, path);
        if (Environment.GetEnvironmentVariable("LUDO_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, $"lobby-{name}"), overwrite: true);
        }
        return shot;
    }

    /// <summary>Pixels of the light dialog box, which only a screen shows in the middle of the lobby.</summary>
    private static int Light(SKBitmap shot, SKRectI area)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                var c = shot.GetPixel(x, y);
                count += c.Red > 200 && c.Green > 200 && c.Blue > 190 ? 1 : 0;
            }
        }
        return count;
    }

    // The self seat's offers: its die, or its tokens marked to be picked (the robots' turns need no key).
    [GeneratedRegex(@"(?<die>The dice of \S+ can be rolled)|(?<token>token\(s\) of \S+ are marked to be picked)")]
    private static partial Regex Offer();
}
