namespace Ludo.Desktop.Audio;

/// <summary>
/// Whether there is anything to play sound on: a sound server's socket or a sound card. Without one the
/// device library only fills the error stream with messages before failing, so the program asks first.
/// </summary>
internal static class SoundOutputCheck
{
    public static bool Available(Func<string, string?> environment, Func<string, bool> exists)
    {
        if (!string.IsNullOrWhiteSpace(environment("PULSE_SERVER")))
        {
            return true;
        }

        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        return exists("/dev/snd/controlC0");
    }
}
