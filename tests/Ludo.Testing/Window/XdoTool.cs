using System.Diagnostics;

namespace Ludo.Testing.Window;

/// <summary>Drives the real window the way a player does, through the X server.</summary>
public sealed class XdoTool(string display)
{
    private readonly string _program = XvfbDisplay.FindOnPath("xdotool") ?? throw new InvalidOperationException(
        "xdotool is not installed; the window input tests need it (scripts/test.sh installs it with apt-get).");

    /// <summary>The id of the game's window, waiting for it to be mapped.</summary>
    public string FindWindow(string title)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            var found = Run("search", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (found is not null)
            {
                return found.Trim();
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"No window titled {title} appeared.");
    }

    /// <summary>
    /// A left click at a point of the window. A press and release between two frames is never seen, so the
    /// button is held, and then left up, for longer than a frame takes even on a machine busy running other tests.
    /// </summary>
    public void Click(string window, int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.25", "mouseup", "1", "sleep", "0.25");

    /// <summary>A shorter click for games on a sped-up clock, where a click is asked for many times.</summary>
    public void Tap(string window, int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.08", "mouseup", "1");

    /// <summary>
    /// Saves what the display (or one window of it) shows as a PNG, through the X server as a person's
    /// screenshot tool would.
    /// </summary>
    public static void Capture(string display, string path, string window = "root")
    {
        var import = XvfbDisplay.FindOnPath("import") ?? throw new InvalidOperationException(
            "ImageMagick's import is not installed; scripts/test.sh installs it with apt-get.");
        var start = new ProcessStartInfo(import, ["-display", display, "-window", window, path]) { UseShellExecute = false };
        using var process = Process.Start(start)!;
        process.WaitForExit(20_000);
        if (process.ExitCode != 0 || !File.Exists(path))
        {
            throw new InvalidOperationException($"import could not capture display {display}.");
        }
    }

    public void Type(string text) => Run("type", "--delay", "40", text);

    public void Resize(string window, int width, int height) =>
        Run("windowsize", window, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Presses and releases a key with a pause between, so the game sees it down for a frame.</summary>
    public void Key(string key) => Run("keydown", key, "sleep", "0.25", "keyup", key, "sleep", "0.25");

    private string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(_program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output;
    }
}
