/*
 * Drives the running game with clicks and keys and judges it by screenshots, console output, exit
 * code and the preferences file. Rectangles and points are given on a 1280 x 720 canvas and scaled
 * to the window, and a state counts as reached when enough pixels of one colour class lie in a
 * rectangle. The language tests enter through GuestLobby with a prepared data folder; the update
 * and maintenance tests use StartOnline, which skips the sign-in. After an input, the tests wait
 * for its visible or logged effect before relying on it.
 */
using Ludo.Testing.Server;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// The four languages in the real window, signed in as a guest: the lobby, its mode screens, the sound and
/// links panel and the table's HUD in each, at two window sizes, the language picked in the settings dialog
/// with the mouse, and the update and maintenance overlays driven by
/// the configuration of the server the game starts. Screenshots stay in LUDO_SCREENSHOTS when it is set.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LanguageWindowTests(XvfbDisplay shared) : IDisposable
{
    // Canvas rectangles of the lobby and the table.
    private static readonly SKRectI s_robotsCaption = SKRectI.Create(700, 280, 320, 50);
    /// <summary>
    /// The first entry must stay the green Play online button, because ShowsMenu reads it by index.
    /// </summary>
    private static readonly SKRectI[] s_menuButtons =
        [SKRectI.Create(220, 250, 400, 110), SKRectI.Create(660, 250, 400, 110), SKRectI.Create(220, 390, 400, 110), SKRectI.Create(660, 390, 400, 110)];
    /// <summary>
    /// These points are the centres of the menu buttons in the same order, for example 220 + 400 /
    /// 2 = 420 and 250 + 110 / 2 = 305. Index 1, the robots screen, is used again to start a game.
    /// </summary>
    private static readonly (string Name, SKPointI At)[] s_modeScreens =
        [("online", new(420, 305)), ("robots", new(860, 305)), ("friends", new(420, 445)), ("pass-and-play", new(860, 445))];
    /// <summary>
    /// The area where an opened screen draws its light box. It holds 880 x 540 = 475,200 pixels;
    /// above 100,000 light ones a screen counts as open, below 20,000 as closed.
    /// </summary>
    private static readonly SKRectI s_screenBox = SKRectI.Create(200, 130, 880, 540);
    private static readonly SKPointI s_robotsFour = new(760, 324);
    private static readonly SKPointI s_robotsPlay = new(640, 490);
    private static readonly SKPointI s_soundAndLinks = new(1062, 54);
    private static readonly SKRectI s_settingsButton = SKRectI.Create(1190, 22, 64, 64);
    private static readonly SKRectI s_newTableButton = SKRectI.Create(84, 12, 150, 56);
    private static readonly SKRectI s_redYard = SKRectI.Create(330, 50, 240, 240);
    private static readonly SKRectI s_dialogTop = SKRectI.Create(320, 250, 640, 50);
    private static readonly SKRectI s_updateButton = SKRectI.Create(397, 456, 226, 66);
    private static readonly SKRectI s_updateQuit = SKRectI.Create(657, 456, 226, 66);
    private static readonly SKRectI s_maintenanceQuit = SKRectI.Create(525, 456, 230, 66);
    private static readonly SKRectI s_languageDropdown = SKRectI.Create(420, 378, 440, 56);
    private static readonly SKRectI s_closeSettings = SKRectI.Create(650, 464, 210, 64);

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-language-").FullName;
    /// <summary>
    /// Screenshots go to the folder named by the variable, created if need be, or else to a
    /// temporary one.
    /// </summary>
    private readonly string _shots = Environment.GetEnvironmentVariable("LUDO_SCREENSHOTS") is { Length: > 0 } kept
        ? Directory.CreateDirectory(kept).FullName
        : Directory.CreateTempSubdirectory("ludo-language-shots-").FullName;
    /// <summary>
    /// Set when a test needs a window size other than the shared display's; this class then owns it
    /// and disposes it.
    /// </summary>
    private XvfbDisplay? _own;

    public void Dispose()
    {
        _own?.Dispose();
        Directory.Delete(_folder, recursive: true);
        // This must stay the same condition as in the initializer of _shots, otherwise a folder
        // the caller asked to keep would be deleted.
        if (Environment.GetEnvironmentVariable("LUDO_SCREENSHOTS") is not { Length: > 0 })
        {
            Directory.Delete(_shots, recursive: true);
        }
    }

    /// <summary>
    /// Each row gives a name for files and messages, the stored language number and the window
    /// size. The number is what the preferences file holds, so it has to follow the game's own
    /// order of languages.
    /// </summary>
    [Theory]
    [InlineData("english", 0, 1280, 720)]
    [InlineData("gujarati", 1, 1280, 720)]
    [InlineData("hindi", 2, 1280, 720)]
    [InlineData("marathi", 3, 1280, 720)]
    [InlineData("english", 0, 1920, 1080)]
    [InlineData("gujarati", 1, 1920, 1080)]
    [InlineData("hindi", 2, 1920, 1080)]
    [InlineData("marathi", 3, 1920, 1080)]
    public void The_lobby_its_screens_and_the_table_hud_speak_the_stored_language_with_nothing_cut_off(string name, int language, int width, int height)
    {
        var display = shared;
        if (width != 1280)
        {
            _own = XvfbDisplay.OfSize(width, height);
            display = _own;
        }
        // Lengths grow with the scale and pixel counts with its square. At 1920 the scale is 1.5,
        // so a limit of 150 white pixels becomes 150 x 2.25 = 337.5.
        var scale = width / 1280f;
        using var game = GuestLobby.Start(display, DataWithLanguage(language)["XDG_DATA_HOME"], width: width, height: height);

        // White caption pixels alone do not prove that the menu is up, so ShowsMenu also requires
        // the green button and no light box over it.
        using var lobby = Screenshots.Until(
            () => Screenshots.Take(game, display, Path.Combine(_shots, $"lobby-{name}-{width}.png")),
            shot => Pixels.Count(shot, Scaled(s_robotsCaption, scale), IsWhite) > 150 * scale * scale && ShowsMenu(shot, scale),
            $"the {name} lobby never showed its captions");
        foreach (var button in s_menuButtons)
        {
            AssertCaptionInside(lobby, Scaled(button, scale), $"{name} lobby button at {button.Left},{button.Top}");
        }

        foreach (var (screen, at) in s_modeScreens.Append(("sound-links", s_soundAndLinks)))
        {
            ClickCanvas(game, at, scale);
            Screenshots.Until(
                () => Screenshots.Take(game, display, Path.Combine(_shots, $"{screen}-{name}-{width}.png")),
                shot => Pixels.Count(shot, Scaled(s_screenBox, scale), IsLight) > 100_000 * scale * scale,
                $"the {name} {screen} screen was not drawn").Dispose();
            // The wait after Escape matters for the next round: its click must land on the menu
            // and not on a screen that is still closing.
            game.Xdo.Key("Escape");
            Screenshots.Until(
                () => Screenshots.Take(game, display, Path.Combine(_folder, "closed.png")),
                shot => Pixels.Count(shot, Scaled(s_screenBox, scale), IsLight) < 20_000 * scale * scale,
                $"Escape did not close the {name} {screen} screen").Dispose();
        }

        ClickCanvas(game, s_modeScreens[1].At, scale);
        game.WaitFor("The lobby shows UIPlayWithRobot.");
        ClickCanvas(game, s_robotsFour, scale);
        ClickCanvas(game, s_robotsPlay, scale);
        game.WaitFor("can be rolled");
        using var table = Screenshots.Until(
            () => Screenshots.Take(game, display, Path.Combine(_shots, $"table-{name}-{width}.png")),
            // The player's name sits where the button will be, so the board's red yard tells a table from the lobby.
            shot => Pixels.Count(shot, Scaled(s_newTableButton, scale), IsWhite) > 60 * scale * scale
                && Pixels.Count(shot, Scaled(s_redYard, scale), IsRed) > 15_000 * scale * scale,
            $"the {name} table never showed its board and New table button");
        // The button's text depends on the language, so a long translation could run into the
        // edges even where the lobby's captions fit.
        AssertCaptionInside(table, Scaled(s_newTableButton, scale), $"{name} New table button");
        Assert.Contains("Asha", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_language_picked_in_the_settings_dialog_changes_the_lobby_at_once_and_is_kept()
    {
        // Starts from language 0, English, so that picking Hindi is a real change on the screen
        // and in the file.
        var data = DataWithLanguage(0);
        using var game = GuestLobby.Start(shared, data["XDG_DATA_HOME"]);
        using var english = Screenshots.Until(
            () => Screenshots.Take(game, shared, Path.Combine(_shots, "settings-before.png")),
            shot => Pixels.Count(shot, s_robotsCaption, IsWhite) > 150 && ShowsMenu(shot, 1),
            "the lobby never showed its captions");

        // The settings button is recognised by its place alone, so the wait that follows is what
        // shows the click reached it.
        game.Click(s_settingsButton.MidX, s_settingsButton.MidY);
        using var dialog = Screenshots.Until(
            () => Screenshots.Take(game, shared, Path.Combine(_shots, "settings-open.png")),
            shot => Pixels.Count(shot, s_languageDropdown, IsLight) > 15_000,
            "the settings dialog never opened");
        game.Click(s_languageDropdown.MidX, s_languageDropdown.MidY);
        // The list opens below the box; Hindi is its third item.
        game.Click(s_languageDropdown.MidX, s_languageDropdown.Bottom + 26 + 2 * 52);
        // White pixels show that a label is drawn there, and the difference from the earlier
        // dialog shot shows that it is another text. Either test alone would accept the wrong
        // frame.
        using var picked = Screenshots.Until(
            () => Screenshots.Take(game, shared, Path.Combine(_shots, "settings-hindi.png")),
            shot => Pixels.Count(shot, SKRectI.Create(420, 176, 440, 64), IsWhite) > 100 && Pixels.Differs(dialog, shot, SKRectI.Create(420, 176, 440, 64)) > 200,
            "the dialog's own labels never changed language");
        game.Click(s_closeSettings.MidX, s_closeSettings.MidY);

        // The dropdown's area must have lost its light pixels as well, since that is what tells a
        // closed dialog from one still open.
        using var hindi = Screenshots.Until(
            () => Screenshots.Take(game, shared, Path.Combine(_shots, "settings-after.png")),
            shot => Pixels.Count(shot, s_robotsCaption, IsWhite) > 150 && Pixels.Count(shot, s_languageDropdown, IsLight) < 5_000,
            "the lobby never came back from the dialog");
        Assert.True(Pixels.Differs(english, hindi, s_robotsCaption) > 300, "the lobby's caption still reads as before");
        var stored = File.ReadAllText(Path.Combine(data["XDG_DATA_HOME"], "ludo", "preferences.json"));
        // 2 is Hindi's number, as in the theory's rows. The match is on text, so the space after
        // the colon in the written file matters.
        Assert.Contains("\"Language\": 2", stored, StringComparison.Ordinal);
    }

    [Fact]
    public void A_newer_release_named_by_the_server_offers_the_update_and_an_address_that_is_not_https_opens_nothing()
    {
        // In .NET configuration a double underscore in an environment variable separates sections,
        // so this sets LatestRelease in the section RemoteConfig.
        using var game = StartOnline(new()
        {
            ["RemoteConfig__LatestRelease"] = "9.0.0",
            ["RemoteConfig__UpdateMessage"] = "Ludo 9.0.0 is out",
            ["RemoteConfig__DownloadUrlAndroid"] = "http://127.0.0.1:9/ludo.apk",
        });
        using var update = Screenshots.Until(
            () => Screenshots.Take(game, shared, Path.Combine(_shots, "update.png")),
            shot => Pixels.Count(shot, s_dialogTop, IsLight) > 20_000 && Pixels.Count(shot, s_updateButton, IsGreen) > 5_000,
            "the update dialog never showed");

        game.Click(s_updateButton.MidX, s_updateButton.MidY);
        // The refusal is read from the game's output. The Quit click after it then shows that the
        // dialog still takes input, and exit code 0 that the game closed normally.
        game.WaitFor("not an https address");
        game.Click(s_updateQuit.MidX, s_updateQuit.MidY);

        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void Maintenance_on_the_server_blocks_the_game_with_its_text_and_still_lets_the_player_quit()
    {
        using var game = StartOnline(new()
        {
            ["GameServer__Maintenance"] = "true",
            ["GameServer__MaintenanceMessage"] = "Back at six",
        });
        using var blocked = Screenshots.Until(
            () => Screenshots.Take(game, shared, Path.Combine(_shots, "maintenance.png")),
            shot => Pixels.Count(shot, s_dialogTop, IsLight) > 20_000 && Pixels.Count(shot, s_maintenanceQuit, IsRed) > 5_000,
            "the maintenance notice never showed");
        // This rectangle shares x 525 to 623 with the red Quit button, but red pixels fail
        // IsGreen, so the overlap does not disturb the count.
        Assert.True(Pixels.Count(blocked, s_updateButton, IsGreen) < 500, "the update button shows during maintenance");

        game.Click(s_maintenanceQuit.MidX, s_maintenanceQuit.MidY);

        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>
    /// Adds the data folder to the dictionary it is given, starts the game on the shared display
    /// and returns once the remote data is loaded. The caller disposes the game.
    /// </summary>
    private RunningGame StartOnline(Dictionary<string, string> environment)
    {
        environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(_folder, "online")).FullName;
        // Both addresses use free ports on the loopback interface where no server answers, so the
        // game starts its own, and that one inherits the settings in the environment.
        var game = RunningGame.Start(shared, ["--server", $"127.0.0.1:{LoopbackPorts.Free()}", "--sign-in", $"http://127.0.0.1:{LoopbackPorts.Free()}"], environment);
        game.WaitFor("Remote data loaded and ready");
        return game;
    }

    /// <summary>A data folder of its own whose stored language is <paramref name="language"/>.</summary>
    private Dictionary<string, string> DataWithLanguage(int language)
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, $"data-{Guid.NewGuid():N}")).FullName;
        Directory.CreateDirectory(Path.Combine(data, "ludo"));
        // With two dollar signs, double braces insert a value and single ones are literal JSON:
        // language 2 gives "Language": 2 inside "ints".
        File.WriteAllText(Path.Combine(data, "ludo", "preferences.json"), $$"""{ "ints": { "Language": {{language}} }, "strings": {} }""");
        return new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
    }

    /// <summary>The caption is drawn, and no letter of it reaches the button's left or right edge.</summary>
    private static void AssertCaptionInside(SKBitmap shot, SKRectI button, string what)
    {
        // Negative amounts shrink the rectangle. A button from 220 to 620 across and 250 to 360
        // down leaves 230 to 610 and 258 to 352, which keeps the border out of the caption count.
        var inner = SKRectI.Inflate(button, -10, -8);
        Assert.True(Pixels.Count(shot, inner, IsWhite) > 40, $"the {what} shows no caption");
        // Two strips six pixels wide, one pixel in from each side: for a button from 220 to 620
        // they cover 221 to 226 and 613 to 618. Up to four white pixels are tolerated.
        var edges = Pixels.Count(shot, SKRectI.Create(button.Left + 1, inner.Top, 6, inner.Height), IsWhite)
            + Pixels.Count(shot, SKRectI.Create(button.Right - 7, inner.Top, 6, inner.Height), IsWhite);
        Assert.True(edges < 5, $"the {what}'s caption runs into its edges ({edges} pixels)");
    }

    private static SKRectI Scaled(SKRectI canvas, float scale) => GuestLobby.Scaled(canvas, scale);

    /// <summary>
    /// Fractions are cut off after scaling; at 1.5 the point 1062, 54 becomes 1593, 81.
    /// </summary>
    private static void ClickCanvas(RunningGame game, SKPointI at, float scale) => game.Click((int)(at.X * scale), (int)(at.Y * scale));

    /// <summary>The lobby's menu is up: its green Play online button in full, and no box (the sign-in's loading panel) over it.</summary>
    private static bool ShowsMenu(SKBitmap shot, float scale) =>
        Pixels.Count(shot, Scaled(s_menuButtons[0], scale), IsGreen) > 20_000 * scale * scale
        && Pixels.Count(shot, Scaled(s_screenBox, scale), IsLight) < 20_000 * scale * scale;

    private static bool IsWhite(SKColor c) => c.Red > 225 && c.Green > 225 && c.Blue > 225;

    /// <summary>
    /// The lower limits for green and blue let cream tones in: 240, 230, 200 is light but not
    /// white. Pure white passes too, so white captions add to a count of light pixels.
    /// </summary>
    private static bool IsLight(SKColor c) => c.Red > 235 && c.Green > 225 && c.Blue > 195;

    /// <summary>
    /// The upper limits on red and blue keep white and light pixels out, which pass the green limit
    /// as well.
    /// </summary>
    private static bool IsGreen(SKColor c) => c.Green > 140 && c.Red < 150 && c.Blue < 150;

    private static bool IsRed(SKColor c) => c.Red > 180 && c.Green < 110 && c.Blue < 110;
}
