namespace Ludo.Fuzzing.Targets;

/// <summary>A private folder for a target that reads a file.</summary>
/// <remarks>
/// fuzz/run.sh names one in LUDO_FUZZ_SCRATCH and removes it after the run, since the fuzzer ends its target with
/// SIGKILL and nothing of the target's own runs then. Without it (a replay), a folder in memory-backed /dev/shm
/// when there is one, removed at exit.
/// </remarks>
internal static class ScratchFolder
{
    public static string Make(string name)
    {
        var given = Environment.GetEnvironmentVariable("LUDO_FUZZ_SCRATCH");
        var root = !string.IsNullOrEmpty(given) ? given : Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var folder = Path.Combine(root, $"ludo-fuzz-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    }

    /// <summary>Writes <paramref name="bytes"/> as the file at <paramref name="path"/>, readable by its owner only, as the game leaves it.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using var stream = new FileStream(path, options);
        stream.Write(bytes);
    }
}
