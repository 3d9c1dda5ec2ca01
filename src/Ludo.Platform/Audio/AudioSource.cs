/*
 * Holds clip, volume, pitch, loop and mute in fields and passes writes on to a backend voice,
 * which exists only between Awake and OnDestroy. Settings made before Awake wait in the fields
 * until Awake copies them to the new voice. Play, Stop and Pause act on that voice and do nothing
 * without one.
 */
using Platform.Scenes;

namespace Platform.Audio;

/// <summary>A scene's audio output (its music source, its effect source) over a voice of the engine's backend.</summary>
public sealed class AudioSource : Behaviour
{
    private IAudioSource? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _voice?.Clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            // The clamped value is what both the field and the voice receive: 1.5 is stored as 1.
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.Volume = _volume;
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            _voice?.Pitch = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.Loop = value;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _voice?.Mute = value;
        }
    }

    public float Time
    {
        // The position has no field here; it reads 0 while there is no voice.
        get => _voice?.Time ?? 0;
        set
        {
            _voice?.Time = value;
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Loads the clip of that name from the backend (null when there is none).</summary>
    public void SetClip(string name) => Clip = Engine.Audio.LoadClip(name);

    public void Play()
    {
        if (_voice is null || _clip is null)
        {
            return;
        }
        _voice.Play();
    }

    public void Stop() => _voice?.Stop();

    public void Pause() => _voice?.Pause();

    protected override void Awake()
    {
        _voice = Engine.Audio.CreateSource();
        _voice.Clip = _clip;
        _voice.Volume = _volume;
        _voice.Pitch = _pitch;
        _voice.Loop = _loop;
        _voice.Mute = _mute;
    }

    /// <summary>
    /// Stops rather than pauses, so enabling the component again does not resume the sound.
    /// </summary>
    protected override void OnDisable() => _voice?.Stop();

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    /// <summary>
    /// A copy must not share the voice, or destroying one component would dispose the other's; the
    /// copy's own Awake creates a new one.
    /// </summary>
    protected override void OnCloned(CloneContext context) => _voice = null;
}
