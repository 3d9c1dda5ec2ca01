using Ludo.Testing.Server;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// The game started with no server answering at its configured address, so it starts its own, and signed in as
/// a guest through the real sign-in screen: the way a player reaches the lobby.
/// </summary>
internal static class GuestLobby
{
    private static readonly SKRectI s_nameField = SKRectI.Create(420, 290, 440, 64);
    private static readonly SKRectI s_playButton = SKRectI.Create(420, 380, 440, 72);

    /// <param name="environment">More of the program's environment (the server it starts reads its settings there too).</param>
    public static RunningGame Start(XvfbDisplay display, string dataFolder, IEnumerable<string>? more = null, int width = 1280, int height = 720,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var variables = new Dictionary<string, string>(environment ?? new Dictionary<string, string>()) { ["XDG_DATA_HOME"] = dataFolder };
        var game = RunningGame.Start(
            display,
            ["--server", $"127.0.0.1:{LoopbackPorts.Free()}", "--sign-in", $"http://127.0.0.1:{LoopbackPorts.Free()}", "--size", $"{width}x{height}", .. more ?? []],
            variables);
        try
        {
            game.WaitFor("so the game started its own");
            var scale = width / 1280f;
            var field = Scaled(s_nameField, scale);
            var play = Scaled(s_playButton, scale);
            using var login = Screenshots.Until(
                () => Screenshots.Take(game, display, Path.Combine(dataFolder, "login.png")),
                shot => Pixels.Count(shot, play, c => c.Green > 140 && c.Red < 150 && c.Blue < 150) > 10_000 * scale * scale,
                "the sign-in screen never showed its Play button");
            game.Click(field.MidX, field.MidY);
            game.Xdo.Type("Asha");
            game.Click(play.MidX, play.MidY);
            game.WaitFor("Screen shown: Dashboard", TimeSpan.FromSeconds(60));
            game.WaitFor("logged in on connection");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public static SKRectI Scaled(SKRectI canvas, float scale) =>
        SKRectI.Create((int)(canvas.Left * scale), (int)(canvas.Top * scale), (int)(canvas.Width * scale), (int)(canvas.Height * scale));
}
