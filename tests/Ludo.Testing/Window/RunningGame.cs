using System.Diagnostics;
using System.Text;

namespace Ludo.Testing.Window;

/// <summary>
/// The desktop program running in a window on the test display, handed to the test only once the
/// program has said it drew its first frame: input sent earlier is lost, because nothing reads it yet.
/// Every test that sends input to the real window starts the program through here.
/// </summary>
public sealed class RunningGame : IDisposable
{
    /// <summary>How long a start may take on a machine busy with other tests.</summary>
    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(90);

    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();

    private RunningGame(XvfbDisplay display, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment)
    {
        Process = DesktopProgram.Start(display.Name, arguments, _output, _errors, environment);
        try
        {
            WaitFor("First frame shown", s_startLimit);
            Xdo = new XdoTool(display.Name);
            Window = Xdo.FindWindow("Ludo");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Process Process { get; }

    public XdoTool Xdo { get; } = null!;

    /// <summary>The X id of the game's window.</summary>
    public string Window { get; } = "";

    public string Output => DesktopProgram.Snapshot(_output);

    public string Errors => DesktopProgram.Snapshot(_errors);

    public static RunningGame Start(XvfbDisplay display, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null) =>
        new(display, arguments, environment);

    public void Click(int x, int y) => Xdo.Click(Window, x, y);

    /// <summary>Waits until the program has logged <paramref name="text"/>; fails when it stops or the time is up first.</summary>
    public void WaitFor(string text, TimeSpan? limit = null)
    {
        var deadline = Stopwatch.StartNew();
        var allowed = limit ?? TimeSpan.FromSeconds(30);
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(Process.HasExited, $"The game stopped before \"{text}\": {Tail()} {Errors}");
            Assert.True(deadline.Elapsed < allowed, $"\"{text}\" never appeared in the log within {allowed}: {Tail()}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits for the program to stop by itself; its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(Process.WaitForExit(TimeSpan.FromSeconds(90)), $"The game did not stop by itself: {Tail()}");
        Process.WaitForExit();
        return Process.ExitCode;
    }

    /// <summary>The end of the log, short enough for a failure message.</summary>
    public string Tail()
    {
        var text = Output;
        return text.Length <= 3000 ? text : text[^3000..];
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }

        Process.Dispose();
    }
}
