namespace Platform.Audio;

/// <summary>
/// Sound output. The desktop program installs a device backend when a sound device is ready;
/// otherwise (and in tests) the <see cref="SilentAudioBackend"/> keeps the same behaviour without sound.
/// </summary>
public interface IAudioBackend
{
    /// <summary>The clip of that name, or null (with one warning per name) when there is none.</summary>
    AudioClip? LoadClip(string name);

    IAudioSource CreateSource();
}
