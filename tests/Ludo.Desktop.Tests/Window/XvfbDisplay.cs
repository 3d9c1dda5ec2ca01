using System.Diagnostics;

namespace Ludo.Desktop.Tests.Window;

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

    /// <summary>A display of its own size, for a test that needs a larger screen than the shared one.</summary>
    internal XvfbDisplay(int width, int height)
    {
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "Xvfb is not installed; the window tests need it (scripts/test.sh installs it with apt-get).");
        for (var number = 90 + Environment.ProcessId % 50; ; number++)
        {
            if (number > 400)
            {
                throw new InvalidOperationException("No free X display number between :90 and :400.");
            }

            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var server = Process.Start(new ProcessStartInfo(xvfb, [$":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            if (WaitForSocket(number, server))
            {
                _server = server;
                Name = $":{number}";
                return;
            }

            // Another server took this number first; try the next one.
            server.WaitForExit(1000);
            server.Dispose();
        }
    }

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

    internal static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);

    private static bool WaitForSocket(int number, Process server)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server.HasExited)
            {
                return false;
            }

            if (File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return false;
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window on a virtual display";
}
