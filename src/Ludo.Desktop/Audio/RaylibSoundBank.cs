using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Audio;

// The game has a Sound of its own in the enclosing namespace; here a sound is the device's.
using Sound = Raylib_cs.Sound;

/// <summary>
/// The game's clips on the sound device: effects as sounds, music as looping streams. The clips are
/// synthesised on a worker thread at start-up and handed to the device on the main thread once ready,
/// so the first frame does not wait for them.
/// </summary>
internal sealed class RaylibSoundBank : IDisposable
{
    private readonly ILogger _logger;
    private readonly Task<Dictionary<string, byte[]>> _rendering;
    private readonly Dictionary<string, Sound> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Music Stream, nint Data)> _music = new(StringComparer.Ordinal);

    public RaylibSoundBank(ILogger logger)
    {
        _logger = logger;
        _rendering = Task.Run(RenderAll);
    }

    /// <summary>True once the clips are on the device; until then playing does nothing.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Called every frame on the main thread: loads the clips once rendered and feeds the music streams.</summary>
    public void Update()
    {
        if (!IsLoaded && _rendering.IsCompleted)
        {
            Load(_rendering.Result);
        }

        foreach (var (stream, _) in _music.Values)
        {
            if (Raylib.IsMusicStreamPlaying(stream))
            {
                Raylib.UpdateMusicStream(stream);
            }
        }
    }

    public bool Has(string clip) => SoundLibrary.Names.Contains(clip, StringComparer.Ordinal);

    public void Play(string clip, float volume, float pitch, float startSeconds)
    {
        if (_effects.TryGetValue(clip, out var sound))
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
        }
        else if (_music.TryGetValue(clip, out var music))
        {
            Raylib.SetMusicVolume(music.Stream, volume);
            Raylib.SetMusicPitch(music.Stream, pitch);
            Raylib.PlayMusicStream(music.Stream);
            if (startSeconds > 0)
            {
                Raylib.SeekMusicStream(music.Stream, startSeconds);
            }
        }
    }

    public void Stop(string clip)
    {
        if (_effects.TryGetValue(clip, out var sound))
        {
            Raylib.StopSound(sound);
        }
        else if (_music.TryGetValue(clip, out var music))
        {
            Raylib.StopMusicStream(music.Stream);
        }
    }

    public void SetVolume(string clip, float volume)
    {
        if (_effects.TryGetValue(clip, out var sound))
        {
            Raylib.SetSoundVolume(sound, volume);
        }
        else if (_music.TryGetValue(clip, out var music))
        {
            Raylib.SetMusicVolume(music.Stream, volume);
        }
    }

    public bool IsPlaying(string clip) =>
        _effects.TryGetValue(clip, out var sound) ? Raylib.IsSoundPlaying(sound)
        : _music.TryGetValue(clip, out var music) && Raylib.IsMusicStreamPlaying(music.Stream);

    public void Dispose()
    {
        foreach (var sound in _effects.Values)
        {
            Raylib.UnloadSound(sound);
        }

        foreach (var (stream, data) in _music.Values)
        {
            Raylib.UnloadMusicStream(stream);
            Marshal.FreeHGlobal(data);
        }

        _effects.Clear();
        _music.Clear();
    }

    private static Dictionary<string, byte[]> RenderAll() =>
        SoundLibrary.Names.AsParallel().ToDictionary(name => name, name => WaveFile.Encode(SoundLibrary.Render(name)!, Synth.SampleRate), StringComparer.Ordinal);

    private unsafe void Load(Dictionary<string, byte[]> clips)
    {
        var clock = Stopwatch.StartNew();
        foreach (var (name, wav) in clips)
        {
            if (SoundLibrary.IsMusic(name))
            {
                // A music stream reads its file as it plays, so the bytes must stay put for its lifetime.
                var data = Marshal.AllocHGlobal(wav.Length);
                Marshal.Copy(wav, 0, data, wav.Length);
                Music stream;
                fixed (byte* fileType = ".wav\0"u8)
                {
                    stream = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)data, wav.Length);
                }

                stream.Looping = true;
                _music[name] = (stream, data);
            }
            else
            {
                var wave = Raylib.LoadWaveFromMemory(".wav", wav);
                _effects[name] = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
        }

        IsLoaded = true;
        _logger.LogInformation("Loaded {Count} sound clips in {Milliseconds} ms", clips.Count, clock.ElapsedMilliseconds);
    }
}
