/*
 * Plays one clip at a time, as a sound effect or a music stream. Play stops whatever was running
 * and hands over to TryStart, which asks the clip store for the device objects; if the clip is
 * still pending, _waiting is set and Update tries again on later frames. At most one of _sound and
 * _music is set, and the volume, pitch, pause and stop code acts on whichever it is. Update has to
 * run every frame, since it feeds the music stream, restarts looped effects and starts waiting
 * clips.
 */
using System.Diagnostics;
using Platform.Audio;
using Raylib_cs;

namespace Ludo.Desktop.Audio;

// The game has a Sound of its own in the enclosing namespace; here a sound is the device's.
using Sound = Raylib_cs.Sound;

/// <summary>
/// One voice on the device. Effects play through the voice's own alias of the clip's sound, so two voices
/// can play the same clip; music plays the clip's stream. A new Play cuts off what the voice was playing.
/// A Play of a clip whose samples are still being made waits, and the voice starts on the first frame
/// they are ready: the music a scene starts while it is built is not lost to the start-up synthesis.
/// </summary>
internal sealed class RaylibVoice(ClipStore clips, RaylibAudioBackend backend) : IAudioSource
{
    /// <summary>
    /// One alias per clip name, made on the first full play and kept until Dispose unloads them.
    /// </summary>
    private readonly Dictionary<string, Sound> _aliases = new(StringComparer.Ordinal);
    private readonly Stopwatch _played = new();
    private AudioClip? _clip;
    private Sound? _sound;
    /// <summary>
    /// A cropped sound that this voice owns. While it plays _sound holds the same handle, but this
    /// field marks it as one to unload on Stop, unlike an alias.
    /// </summary>
    private Sound? _partial;
    private Music? _music;
    private float _volume = 1;
    private float _pitch = 1;
    private bool _mute;
    /// <summary>
    /// Where the next start begins, in seconds. TryStart moves it into _playOffset and clears it,
    /// so it applies to one start.
    /// </summary>
    private float _startOffset;
    private float _playOffset;
    private bool _playing;
    private bool _waiting;
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            // Names are compared, not objects, so assigning another description of the same clip
            // leaves the sound running.
            if (value?.Name != _clip?.Name)
            {
                Stop();
            }

            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (Current() is { } sound)
            {
                Raylib.SetSoundPitch(sound, _pitch);
            }

            if (_music is { } music)
            {
                Raylib.SetMusicPitch(music, _pitch);
            }
        }
    }

    public bool Loop { get; set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public float Time
    {
        get
        {
            // With nothing started, or with a clip of no length, the position is the requested
            // start offset. The length check also keeps the remainder below from dividing by zero.
            if (!_playing || _clip is not { Length: > 0 } clip)
            {
                return _startOffset;
            }

            if (_music is { } music)
            {
                return Raylib.GetMusicTimePlayed(music);
            }

            // An effect's position is worked out from the stopwatch: offset 0.5 plus 2 s at pitch
            // 1.5 is 3.5. In a 3 s clip that reads as 0.5 when looping and 3 when not.
            var position = _playOffset + (float)_played.Elapsed.TotalSeconds * Math.Max(_pitch, 0);
            return Loop ? position % clip.Length : Math.Min(position, clip.Length);
        }
        set => _startOffset = Math.Max(0, value);
    }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || _paused)
            {
                return false;
            }

            if (_music is { } music)
            {
                return Raylib.IsMusicStreamPlaying(music);
            }

            // A looped effect counts as playing even in the short gap between its end and the
            // restart in Update.
            return Loop || (Current() is { } sound && Raylib.IsSoundPlaying(sound));
        }
    }

    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        // A paused voice carries on from where it was, so this comes before the Stop that would
        // discard its position.
        if (_paused)
        {
            Resume();
            return;
        }

        Stop();
        if (!TryStart(_clip.Name))
        {
            // Waiting makes sense just for a clip still being made; for another name that fails to
            // load the voice stays silent.
            _waiting = clips.IsPending(_clip.Name);
        }
    }

    private bool TryStart(string name)
    {
        if (clips.Load(name) is not { } device)
        {
            return false;
        }

        // The clip the game holds may be the one described while pending, without its length.
        _clip = device.Clip;
        _waiting = false;
        _playOffset = _startOffset;
        _startOffset = 0;
        if (device.Music is { } stream)
        {
            // Music is a struct, so looping is set on this voice's own copy, and that copy is
            // kept.
            var music = stream;
            music.Looping = Loop;
            _music = music;
            Raylib.PlayMusicStream(music);
            if (_playOffset > 0)
            {
                Raylib.SeekMusicStream(music, _playOffset);
            }
        }
        else if (device.Sound is { } sound)
        {
            // A start part-way needs a cropped copy of the wave; a start from zero uses the cached
            // alias.
            _sound = _playOffset > 0 && device.Wave is { } wave ? Partial(wave) : Alias(device.Clip.Name, sound);
            Raylib.PlaySound(_sound.Value);
        }

        _playing = true;
        // Assigning the pitch to itself pushes it to the sound or stream that has just become
        // current. ApplyVolume does the same for volume and mute.
        Pitch = _pitch;
        ApplyVolume();
        _played.Restart();
        return true;
    }

    public void Stop()
    {
        if (Current() is { } sound)
        {
            Raylib.StopSound(sound);
        }

        if (_music is { } music)
        {
            Raylib.StopMusicStream(music);
        }

        // The handle is stopped above, then unloaded here if it was a partial, and cleared below
        // so that no later call reaches an unloaded sound.
        ReleasePartial();
        _sound = null;
        _music = null;
        _playing = false;
        _waiting = false;
        _paused = false;
        _played.Reset();
    }

    public void Pause()
    {
        // A clip that is still waiting can be paused too: Update then holds back its start until
        // Resume clears the flag.
        if (!IsPlaying && !(_waiting && !_paused))
        {
            return;
        }

        if (Current() is { } sound)
        {
            Raylib.PauseSound(sound);
        }

        if (_music is { } music)
        {
            Raylib.PauseMusicStream(music);
        }

        _played.Stop();
        _paused = true;
    }

    public void Dispose()
    {
        // Stop comes first so that no alias is playing when it is unloaded.
        Stop();
        foreach (var alias in _aliases.Values)
        {
            Raylib.UnloadSoundAlias(alias);
        }

        _aliases.Clear();
        backend.Forget(this);
    }

    internal void Update()
    {
        if (_waiting && !_paused && _clip is { } clip)
        {
            TryStart(clip.Name);
        }

        if (!_playing || _paused)
        {
            return;
        }

        if (_music is { } music)
        {
            // A stream plays from small buffers that this call refills; without it the music would
            // soon run dry.
            Raylib.UpdateMusicStream(music);
        }
        else if (Loop && Current() is { } sound && !Raylib.IsSoundPlaying(sound))
        {
            Raylib.PlaySound(sound);
            _playOffset = 0;
            _played.Restart();
        }
    }

    private Sound? Current() => _sound;

    private void Resume()
    {
        if (Current() is { } sound)
        {
            Raylib.ResumeSound(sound);
        }

        if (_music is { } music)
        {
            Raylib.ResumeMusicStream(music);
        }

        _paused = false;
        _played.Start();
    }

    private void ApplyVolume()
    {
        // Mute is applied on the way to the device and leaves _volume alone, so unmuting brings
        // the old level back.
        var volume = _mute ? 0 : _volume;
        if (Current() is { } sound)
        {
            Raylib.SetSoundVolume(sound, volume);
        }

        if (_music is { } music)
        {
            Raylib.SetMusicVolume(music, volume);
        }
    }

    private Sound Alias(string name, Sound sound)
    {
        if (!_aliases.TryGetValue(name, out var alias))
        {
            // An alias shares the samples of its source sound but has its own playback state.
            alias = Raylib.LoadSoundAlias(sound);
            _aliases[name] = alias;
        }

        return alias;
    }

    /// <summary>A sound of the clip from the start offset on, for a play that starts part-way.</summary>
    private Sound Partial(Wave wave)
    {
        // WaveCrop changes the wave in place, so it works on a copy and the store's wave stays
        // whole.
        var copy = Raylib.WaveCopy(wave);
        // An offset of 0.5 s at 44100 Hz gives frame 22050. An offset past the end is held to the
        // last frame, so that one frame is left to play.
        var first = Math.Min((int)(_playOffset * wave.SampleRate), (int)wave.SampleCount - 1);
        Raylib.WaveCrop(ref copy, first, (int)wave.SampleCount);
        var sound = Raylib.LoadSoundFromWave(copy);
        // The sound has its own copy of the samples by now, so the wave can go at once.
        Raylib.UnloadWave(copy);
        _partial = sound;
        return sound;
    }

    private void ReleasePartial()
    {
        if (_partial is { } partial)
        {
            Raylib.StopSound(partial);
            Raylib.UnloadSound(partial);
            _partial = null;
        }
    }
}
