using System.Diagnostics;
using System.Globalization;

namespace Ludo.Testing.Server;

/// <summary>
/// A server program (a built .dll) run by <c>dotnet</c> in a child process with settings on its command line.
/// Every line it writes goes to the caller as it comes, read away at once so that a full pipe never stops the
/// server. It ends as a crash does (SIGKILL) or as a supervisor stops it (SIGTERM), each waited for with a bound.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan s_killLimit = TimeSpan.FromSeconds(30);
    private readonly Process _process;

    private ServerProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Completes when the process has exited.</summary>
    public Task Exited => _process.WaitForExitAsync();

    /// <param name="program">The server's .dll.</param>
    /// <param name="workingDirectory">Its current folder, where it finds its appsettings.json if any.</param>
    /// <param name="settings">Configuration keys and values, passed as <c>--key value</c>.</param>
    /// <param name="heard">Called with every line of its standard output and error, from the reading threads.</param>
    public static ServerProcess Start(string program, string workingDirectory, IEnumerable<KeyValuePair<string, string>> settings, Action<string> heard)
    {
        if (!File.Exists(program))
        {
            throw new InvalidOperationException($"The server program {program} is not built.");
        }
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var (key, value) in settings)
        {
            start.ArgumentList.Add($"--{key}");
            start.ArgumentList.Add(value);
        }
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) => Hear(line.Data, heard);
        process.ErrorDataReceived += (_, line) => Hear(line.Data, heard);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ServerProcess(process);
    }

    /// <summary>SIGKILL: no shutdown of any kind, as a machine that loses power; returns once the process is gone.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        await WaitForExitAsync(s_killLimit);
    }

    /// <summary>SIGTERM, as a supervisor stops a service.</summary>
    /// <returns>Whether the process exited within <paramref name="within"/>; a process that did not is still running.</returns>
    public async Task<bool> TerminateAsync(TimeSpan within)
    {
        if (_process.HasExited)
        {
            return true;
        }
        using (var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!)
        {
            await kill.WaitForExitAsync();
        }
        try
        {
            await WaitForExitAsync(within);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>The process's resident memory now, as the kernel counts it.</summary>
    public long ResidentBytes()
    {
        var line = File.ReadLines($"/proc/{Id}/status").First(line => line.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }

    private async Task WaitForExitAsync(TimeSpan within)
    {
        using var limit = new CancellationTokenSource(within);
        try
        {
            await _process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"The server process {Id} did not exit within {within}.");
        }
    }

    private static void Hear(string? line, Action<string> heard)
    {
        if (line is not null)
        {
            heard(line);
        }
    }
}
