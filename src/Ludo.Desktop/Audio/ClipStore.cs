using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Platform.Audio;
using Raylib_cs;

namespace Ludo.Desktop.Audio;

// The game has a Sound of its own in the enclosing namespace; here a sound is the device's.
using Sound = Raylib_cs.Sound;

/// <summary>
/// The game's clips on the sound device. They are synthesised on worker threads from start-up, so the
/// window opens meanwhile; each clip goes to the device on the main thread the first time it is loaded
/// after its samples are ready. Effects become sounds (each voice plays its own alias), music becomes a
/// looping stream.
/// </summary>
internal sealed class ClipStore(ILogger logger, ClipSamples samples) : IDisposable
{
    private readonly Dictionary<string, DeviceClip> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ClipStore(ILogger logger)
        : this(logger, new ClipSamples(logger, SoundLibrary.Names, RenderAll))
    {
    }

    /// <summary>
    /// The clip as the game sees it. While its samples are still being made its length reads 0; a voice
    /// asked to play it waits and starts once they are ready.
    /// </summary>
    public AudioClip? Describe(string name) => samples.Readiness(name) switch
    {
        ClipReadiness.Ready => Load(name)?.Clip,
        ClipReadiness.Pending => new AudioClip(name, 0),
        _ => WarnMissing(name),
    };

    public bool IsPending(string name) => samples.Readiness(name) == ClipReadiness.Pending;

    /// <summary>The clip on the device, or null while its samples are pending or when there is none.</summary>
    public DeviceClip? Load(string name)
    {
        if (_loaded.TryGetValue(name, out var known))
        {
            return known;
        }

        if (!samples.TryGet(name, out var ready))
        {
            if (samples.Readiness(name) != ClipReadiness.Pending)
            {
                WarnMissing(name);
            }

            return null;
        }

        var clip = new AudioClip(name, ready.Length / (float)Synth.SampleRate);
        var wav = WaveFile.Encode(ready, Synth.SampleRate);
        var loaded = SoundLibrary.IsMusic(name) ? LoadMusic(clip, wav) : LoadEffect(clip, wav);
        _loaded[name] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var clip in _loaded.Values)
        {
            clip.Unload();
        }

        _loaded.Clear();
    }

    private static Dictionary<string, float[]> RenderAll() =>
        SoundLibrary.Names.AsParallel().ToDictionary(name => name, name => SoundLibrary.Render(name)!, StringComparer.Ordinal);

    private AudioClip? WarnMissing(string name)
    {
        if (_warned.Add(name))
        {
            logger.LogWarning("There is no sound clip named \"{Name}\"", name);
        }

        return null;
    }

    private static DeviceClip LoadEffect(AudioClip clip, byte[] wav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        return new DeviceClip(clip, wave, Raylib.LoadSoundFromWave(wave), null, 0);
    }

    private static unsafe DeviceClip LoadMusic(AudioClip clip, byte[] wav)
    {
        // A music stream decodes its file while it plays, so the bytes must stay put for its lifetime.
        var data = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, data, wav.Length);
        Music stream;
        fixed (byte* fileType = ".wav\0"u8)
        {
            stream = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)data, wav.Length);
        }

        stream.Looping = true;
        return new DeviceClip(clip, null, null, stream, data);
    }
}

/// <summary>A clip on the device: an effect's wave and sound, or a music stream with the memory it reads.</summary>
internal sealed record DeviceClip(AudioClip Clip, Wave? Wave, Sound? Sound, Music? Music, nint MusicData)
{
    public void Unload()
    {
        if (Sound is { } sound)
        {
            Raylib.UnloadSound(sound);
        }

        if (Wave is { } wave)
        {
            Raylib.UnloadWave(wave);
        }

        if (Music is { } music)
        {
            Raylib.UnloadMusicStream(music);
            Marshal.FreeHGlobal(MusicData);
        }
    }
}
