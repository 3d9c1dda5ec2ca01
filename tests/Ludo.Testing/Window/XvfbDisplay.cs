using System.Diagnostics;

namespace Ludo.Testing.Window;

/// <summary>
/// A virtual X display of our own, on a free display number, for the tests that open the real window;
/// stopped when the tests are done. Missing Xvfb fails the tests with a message, it never skips them.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process _server;

    public XvfbDisplay()
        : this(1280, 720)
    {
    }

    // A collection fixture may have one public constructor only, so other sizes come through OfSize.
    private XvfbDisplay(int width, int height)
    {
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "Xvfb is not installed; the window tests need it (scripts/test.sh installs it with apt-get).");
        // The server picks a free display number itself and writes it out once it accepts clients, so
        // test runs side by side (other projects, other checkouts) never race for one number.
        _server = Process.Start(new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(number.Result, out var display))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start on a display of its own.");
        }

        Name = $":{display}";
    }

    /// <summary>A display of its own size, for a test that needs a larger screen than the shared one.</summary>
    public static XvfbDisplay OfSize(int width, int height) => new(width, height);

    /// <summary>The DISPLAY value of this server.</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server.Dispose();
    }

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}
