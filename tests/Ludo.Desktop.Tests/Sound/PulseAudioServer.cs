using System.Diagnostics;
using Ludo.Desktop.Tests.Window;
using Ludo.Testing.Window;

namespace Ludo.Desktop.Tests.Sound;

/// <summary>
/// A private PulseAudio server with a silent null sink whose monitor can be recorded, so the tests hear
/// what the game plays on a machine without a sound card. Missing PulseAudio fails the tests with a message.
/// </summary>
public sealed class PulseAudioServer : IDisposable
{
    private readonly Process _server;
    private readonly string _folder;

    public PulseAudioServer()
    {
        var pulseaudio = XvfbDisplay.FindOnPath("pulseaudio") ?? throw new InvalidOperationException(
            "pulseaudio is not installed; the sound test needs it (scripts/test.sh installs it with apt-get).");
        _folder = Directory.CreateTempSubdirectory("ludo-pulse-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "home"));
        var runtime = Directory.CreateDirectory(Path.Combine(_folder, "run")).FullName;
        var start = new ProcessStartInfo(pulseaudio, ["-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm",
            "-L", "module-native-protocol-unix", "-L", "module-null-sink sink_name=nullsink"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        _server = Process.Start(start)!;
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var socket = Path.Combine(runtime, "pulse", "native");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (_server.HasExited || clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new InvalidOperationException("The PulseAudio server did not start.");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>What a program needs to play on, or record from, this server.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["HOME"] = Path.Combine(_folder, "home"),
        ["XDG_RUNTIME_DIR"] = Path.Combine(_folder, "run"),
        ["PULSE_SERVER"] = "unix:" + Path.Combine(_folder, "run", "pulse", "native"),
    };

    /// <summary>Starts recording everything played, as raw 16-bit mono samples at 44.1 kHz.</summary>
    public Process Record(string path)
    {
        var parecord = XvfbDisplay.FindOnPath("parecord") ?? throw new InvalidOperationException(
            "parecord is not installed (package pulseaudio-utils; scripts/test.sh installs it).");
        var start = new ProcessStartInfo(parecord, ["-d", "nullsink.monitor", "--raw", "--format=s16le", "--rate=44100", "--channels=1", path])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        var recorder = Process.Start(start)!;
        recorder.BeginErrorReadLine();
        return recorder;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
