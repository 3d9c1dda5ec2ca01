/*
 * Drives the desktop game through one guest sign-in and judges it by pixel counts in screenshots,
 * by lines in the game's output and by the session file on disk. Each wait holds back the next
 * input: the log line about the started server, then the sign-in screen, then the typing and the
 * Play click, then the lobby. Everything the run writes goes under one temporary folder, which
 * Dispose removes.
 */
using Ludo.Testing.Server;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// A fresh machine with no server running: the game starts its own, the player types a guest name in the
/// real window and reaches the lobby, where the server's profile shows the name.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OnlineLoginWindowTests(XvfbDisplay display) : IDisposable
{
    private static readonly SKRectI s_nameField = SKRectI.Create(420, 290, 440, 64);
    private static readonly SKRectI s_playButton = SKRectI.Create(420, 380, 440, 72);
    private static readonly SKRectI s_statusLine = SKRectI.Create(0, 470, 1280, 48);
    private static readonly SKRectI s_lobbyName = SKRectI.Create(112, 24, 420, 72);
    /// <summary>
    /// Overlaps the name field for x from 420 to 620, so the two screens are told apart there by
    /// colour, green against white, and not by place.
    /// </summary>
    private static readonly SKRectI s_onlineButton = SKRectI.Create(260, 290, 360, 72);
    private static readonly SKRectI s_robotsButton = SKRectI.Create(660, 290, 360, 72);

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-online-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void With_no_server_running_a_guest_name_typed_in_the_window_reaches_the_lobby()
    {
        // The session file is looked for under this folder at the end, so it starts out new and
        // empty for the run.
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        using var game = RunningGame.Start(
            display,
            ["--server", $"127.0.0.1:{LoopbackPorts.Free()}", "--sign-in", $"http://127.0.0.1:{LoopbackPorts.Free()}"],
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
        game.WaitFor("so the game started its own");

        using var login = Screenshots.Until(
            () => Screenshots.Take(game, display, Path.Combine(_folder, "login.png")),
            shot => Pixels.Count(shot, s_playButton, IsGreen) > 10_000 && Pixels.Count(shot, s_nameField, IsWhite) > 10_000,
            "the sign-in screen with its name field and Play button never showed");
        Assert.True(Pixels.Count(login, s_statusLine, c => !IsBackground(c)) < 50, "the status line says something while our server answers");

        game.Click(s_nameField.MidX, s_nameField.MidY);
        game.Xdo.Type("Asha");
        game.Click(s_playButton.MidX, s_playButton.MidY);
        game.WaitFor("Screen shown: Dashboard");

        // The log line only tells that the screen was announced; polling screenshots waits until
        // the name is really drawn.
        using var lobby = Screenshots.Until(
            () => Screenshots.Take(game, display, Path.Combine(_folder, "lobby.png")),
            shot => Pixels.Count(shot, s_lobbyName, IsWhite) > 150,
            "the lobby never showed the player's name");
        Assert.True(Pixels.Count(lobby, s_onlineButton, IsGreen) > 10_000, "the lobby's game choices are missing");
        Assert.True(Pixels.Count(lobby, s_robotsButton, IsBlue) > 10_000, "the sign-in screen is still shown");
        // Checks the earlier screenshot, because the blue count above tells the lobby from the
        // sign-in screen only if the latter lacks blue here.
        Assert.True(Pixels.Count(login, s_robotsButton, IsBlue) < 500, "the sign-in screen showed the lobby's buttons");

        var session = Path.Combine(data, "ludo", "session.json");
        Assert.True(File.Exists(session), "the sign-in was not kept for the next start");
        // Compares the whole mode, so a single extra group or other bit fails too.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));
        // A signed ID token starts with the encoded JSON header "eyJ"; none may reach the log.
        Assert.DoesNotContain("eyJ", game.Output, StringComparison.Ordinal);
        Assert.Contains("logged in on connection", game.Output, StringComparison.Ordinal);
    }

    private static bool IsGreen(SKColor c) => c.Green > 140 && c.Red < 150 && c.Blue < 150;

    private static bool IsBlue(SKColor c) => c.Blue > 150 && c.Red < 120 && c.Blue > c.Green + 20;

    private static bool IsWhite(SKColor c) => c.Red > 225 && c.Green > 225 && c.Blue > 225;

    /// <summary>
    /// Sums the three channel distances: (30, 50, 96) gives 6 + 6 + 10 = 22 and counts as
    /// background, while (34, 54, 96) gives 30 and does not.
    /// </summary>
    private static bool IsBackground(SKColor c) => Math.Abs(c.Red - 24) + Math.Abs(c.Green - 44) + Math.Abs(c.Blue - 86) < 30;
}
