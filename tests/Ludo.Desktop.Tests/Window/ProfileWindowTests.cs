/*
 * Clicks through the profile dialog of a guest, with a screenshot condition deciding when each new
 * state has been reached. The game is started with settings that point its sign-in provider at a
 * local test provider, and with a script named xdg-open placed first on its PATH. The link click
 * is expected to run that script, whose fetch carries the provider's answer back, and a log line
 * marks the end of the round trip. Fixed rectangles and colour tests tell the dialog's states
 * apart.
 */
using Ludo.Testing.Oidc;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// The profile dialog in the real window against the game's own server with a test provider configured as
/// Facebook: a guest's dialog offers the link, its logout warns first; the browser step runs through the
/// system opener (here a stand-in xdg-open that follows the provider's page to the game's loopback receiver);
/// the linked account's dialog then offers the unlink instead.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ProfileWindowTests(XvfbDisplay display) : IDisposable
{
    private static readonly SKRectI s_profileBox = SKRectI.Create(330, 110, 620, 500);
    private static readonly SKRectI s_linkButton = SKRectI.Create(370, 310, 260, 64);
    private static readonly SKRectI s_unlinkButton = SKRectI.Create(650, 310, 260, 64);
    private static readonly SKRectI s_logoutButton = SKRectI.Create(370, 510, 260, 64);
    /// <summary>
    /// Shares a 140 by 18 strip with the logout button, so that button alone gives at most 2,520
    /// red pixels here, well under the 7,000 that count as a shown warning.
    /// </summary>
    private static readonly SKRectI s_warningConfirm = SKRectI.Create(310, 456, 200, 72);
    private static readonly SKRectI s_warningCancel = SKRectI.Create(770, 456, 200, 72);

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-profile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_guest_s_profile_offers_the_link_warns_before_logout_and_once_linked_offers_the_unlink()
    {
        await using var provider = await TestOidcProvider.StartAsync();
        // Approved before the game starts, since the script only fetches pages and cannot press
        // anything on them.
        provider.Approve("window-player", "Window Player");
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        // The double underscores are .NET's separator for nested configuration keys, so
        // SignIn__Providers__fb__Issuer is read as SignIn:Providers:fb:Issuer.
        using var game = GuestLobby.Start(display, data, environment: new Dictionary<string, string>
        {
            ["PATH"] = $"{BrowserStandIn()}:{Environment.GetEnvironmentVariable("PATH")}",
            ["SignIn__Providers__fb__Issuer"] = provider.Issuer.ToString(),
            ["SignIn__Providers__fb__ProviderId"] = "facebook.com",
            ["SignIn__Providers__fb__ClientId"] = provider.ClientId,
            ["SignIn__Providers__fb__ClientSecret"] = provider.ClientSecret,
        });

        game.Click(246, 56);
        using var guest = Screenshots.Until(() => Shot(game, "guest.png"),
            shot => Light(shot, s_profileBox) > 100_000 && Pixels.Count(shot, s_linkButton, IsBlue) > 8_000, "the guest's profile offers no Facebook link");
        Assert.True(Pixels.Count(guest, s_unlinkButton, IsYellow) < 500, "a guest's profile offers an unlink");
        Assert.True(Pixels.Count(guest, s_logoutButton, IsRed) > 8_000, "the profile has no logout");

        game.Click(s_logoutButton.MidX, s_logoutButton.MidY);
        using var warning = Screenshots.Until(() => Shot(game, "guest-logout-warning.png"),
            shot => Pixels.Count(shot, s_warningConfirm, IsRed) > 7_000 && Pixels.Count(shot, s_warningCancel, IsGreen) > 7_000, "no warning before a guest's logout");
        // Cancelling keeps the guest signed in, which the link step below depends on.
        game.Click(s_warningCancel.MidX, s_warningCancel.MidY);

        game.Click(s_linkButton.MidX, s_linkButton.MidY);
        game.WaitFor("linked account", TimeSpan.FromSeconds(60));
        // Needs both halves: the yellow unlink present and the blue link gone, so a dialog that
        // offers both does not pass.
        using var linked = Screenshots.Until(() => Shot(game, "linked.png"),
            shot => Pixels.Count(shot, s_unlinkButton, IsYellow) > 8_000 && Pixels.Count(shot, s_linkButton, IsBlue) < 500,
            "the linked account's profile does not offer the unlink in place of the link");
        Assert.DoesNotContain("signed out", game.Output, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Unhandled", game.Errors, StringComparison.Ordinal);
    }

    // The system browser for the test: follows the provider's page and its redirect to the game's receiver.
    private string BrowserStandIn()
    {
        var bin = Directory.CreateDirectory(Path.Combine(_folder, "bin")).FullName;
        var opener = Path.Combine(bin, "xdg-open");
        // The trailing ampersand lets the script return at once while curl goes on following
        // redirects; the quotes around $1 keep an address containing & or ? in one piece.
        File.WriteAllText(opener, "#!/bin/sh\ncurl --silent --location --max-time 30 --output /dev/null \"$1\" &\n");
        // WriteAllText sets no execute bit, and without it the script could not be started as a
        // program.
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    private SKBitmap Shot(RunningGame game, string name)
    {
        var path = Path.Combine(_folder, name);
        var shot = Screenshots.Take(game, display, path);
        // Copies the picture out because Dispose deletes the folder. While a wait polls, each copy
        // overwrites the one before, so the last one taken remains.
        if (Environment.GetEnvironmentVariable("LUDO_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, $"profile-{name}"), overwrite: true);
        }
        return shot;
    }

    private static int Light(SKBitmap shot, SKRectI area) => Pixels.Count(shot, area, c => c.Red > 200 && c.Green > 200 && c.Blue > 190);

    private static bool IsBlue(SKColor c) => c.Blue > 150 && c.Red < 120;

    private static bool IsRed(SKColor c) => c.Red > 170 && c.Green < 120 && c.Blue < 120;

    private static bool IsGreen(SKColor c) => c.Green > 140 && c.Red < 150 && c.Blue < 150;

    /// <summary>
    /// Cannot overlap with IsRed: yellow needs green above 150, red needs it below 120. For
    /// example, (220, 180, 60) is yellow only.
    /// </summary>
    private static bool IsYellow(SKColor c) => c.Red > 180 && c.Green > 150 && c.Blue < 110;
}
