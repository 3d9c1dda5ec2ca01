using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Platform.Audio;
using Raylib_cs;

namespace Ludo.Desktop.Audio;

// The game has a Sound of its own in the enclosing namespace; here a sound is the device's.
using Sound = Raylib_cs.Sound;

/// <summary>
/// The game's clips on the sound device. They are synthesised on worker threads from start-up, so the
/// window opens meanwhile; each clip goes to the device on the main thread the first time it is loaded.
/// Effects become sounds (each voice plays its own alias), music becomes a looping stream.
/// </summary>
internal sealed class ClipStore : IDisposable
{
    private readonly ILogger _logger;
    private readonly Task<Dictionary<string, float[]>> _rendering;
    private readonly Dictionary<string, DeviceClip> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ClipStore(ILogger logger)
    {
        _logger = logger;
        _rendering = Task.Run(Render);
    }

    public DeviceClip? Load(string name)
    {
        if (_loaded.TryGetValue(name, out var known))
        {
            return known;
        }

        if (!_rendering.Result.TryGetValue(name, out var samples))
        {
            if (_warned.Add(name))
            {
                _logger.LogWarning("There is no sound clip named \"{Name}\"", name);
            }

            return null;
        }

        var clip = new AudioClip(name, samples.Length / (float)Synth.SampleRate);
        var wav = WaveFile.Encode(samples, Synth.SampleRate);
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

    private Dictionary<string, float[]> Render()
    {
        var clock = Stopwatch.StartNew();
        var clips = SoundLibrary.Names.AsParallel().ToDictionary(name => name, name => SoundLibrary.Render(name)!, StringComparer.Ordinal);
        _logger.LogInformation("Synthesised {Count} sound clips in {Milliseconds} ms", clips.Count, clock.ElapsedMilliseconds);
        return clips;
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
