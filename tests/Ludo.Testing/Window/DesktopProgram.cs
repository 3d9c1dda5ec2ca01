/*
 * Launches the built desktop assembly as a child process and gathers its two output streams in
 * string builders the caller supplies. Start returns while the program still runs, and its read
 * callbacks fill the builders from other threads, so access goes through a lock on the builder
 * itself, as Append and Snapshot do. Run wraps Start for programs that end by themselves and
 * returns the exit code with both texts.
 */
using System.Diagnostics;
using System.Text;

namespace Ludo.Testing.Window;

/// <summary>Runs the built desktop program (not through dotnet run) and collects what it printed.</summary>
public static class DesktopProgram
{
    /// <summary>
    /// Looked up on first use and then kept; a failed lookup is kept too and thrown again on later
    /// uses.
    /// </summary>
    private static readonly Lazy<string> s_assembly = new(Locate);
    /// <summary>
    /// One temporary folder per test process, deleted when that process exits; Start makes a new
    /// subfolder in it for each launch.
    /// </summary>
    private static readonly Lazy<string> s_dataFolder = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("ludo-data-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    });

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Process Start(string? display, IEnumerable<string> arguments, StringBuilder output, StringBuilder errors, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(s_assembly.Value);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // The child inherits the test process's environment, so a desktop session's Wayland and
        // sound server settings are dropped here.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("PULSE_SERVER");
        // The game stores the player's choices in the user's data folder; each run keeps its own.
        start.Environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(s_dataFolder.Value, Guid.NewGuid().ToString("N"))).FullName;
        // Applied after the settings above, so a caller can replace the data folder, but before
        // DISPLAY, which follows the display argument alone.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        // Null means no display at all, not the one the tests were started with.
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public static Result Run(string? display, params string[] arguments) => Run(display, null, arguments);

    public static Result Run(string? display, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var process = Start(display, arguments, output, errors, environment);
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program did not stop within a minute. Output: {output}");
        }

        // The wait with a time limit can return before the output callbacks have finished; this
        // one also waits for both streams to end, so the last lines are not lost.
        process.WaitForExit();
        lock (output)
        {
            lock (errors)
            {
                return new Result(process.ExitCode, output.ToString(), errors.ToString());
            }
        }
    }

    public static string Snapshot(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }

    private static void Append(StringBuilder text, string? line)
    {
        // A null line marks the end of the stream, not an empty line of output.
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.AppendLine(line);
        }
    }

    /// <summary>The desktop project's own build output of the same configuration as these tests.</summary>
    private static string Locate()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // The tests run from a folder such as bin/Debug/net10.0, whose parent names the
        // configuration, here Debug.
        var configuration = here.Parent?.Name ?? "Release";
        // Climbs from the test output folder until one holds the solution file, then builds the
        // path down from there.
        for (var folder = here; folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ludo.slnx")))
            {
                var path = Path.Combine(folder.FullName, "src", "Ludo.Desktop", "bin", configuration, "net10.0", "Ludo.Desktop.dll");
                return File.Exists(path) ? path : throw new FileNotFoundException("Build the desktop program first.", path);
            }
        }

        throw new DirectoryNotFoundException("The solution folder was not found above " + AppContext.BaseDirectory);
    }
}
