using Platform.Audio;
using Platform.Logging;
using Platform.Threading;
using Platform;

namespace Ludo;

/// <summary>
/// The one sound service of the game. Each scene hands it its sound list and its two sources; all
/// effects share one source, so a new effect cuts off the one playing.
/// </summary>
public sealed class AudioService
{
    public const string PrefIsSoundEffectsOn = "pref::is::sound::effects::on";
    public const string PrefIsMusicOn = "pref::is::music::on";

    private const float MusicVolume = 0.5f;

    private Sounds? _sounds;
    private AudioSource? _musicAudioSource;
    private AudioSource? _soundEffectAudioSource;

    private AudioService()
    {
    }

    public static AudioService Singleton { get; } = new();

    public bool IsSoundEffectOn => Preferences.GetInt(PrefIsSoundEffectsOn, 1) == 1;

    public bool IsMusicOn => Preferences.GetInt(PrefIsMusicOn, 1) == 1;

    private static Platform.Storage.PreferenceStore Preferences => Engine.RequireCurrent().Preferences;

    public void Initialize(Sounds sounds, AudioSource musicAudioSource, AudioSource soundEffectAudioSource)
    {
        _sounds = sounds;
        _musicAudioSource = musicAudioSource;
        _soundEffectAudioSource = soundEffectAudioSource;
        _musicAudioSource.Volume = IsMusicOn ? MusicVolume : 0f;
    }

    /// <param name="lastSeconds">When above 0, play only the end of the clip: it starts that many seconds (and two more) before its end.</param>
    public void Play(SoundType soundType, float lastSeconds = 0f)
    {
        if (_sounds is null || _musicAudioSource is null || _soundEffectAudioSource is null)
        {
            // A sound asked for before any scene handed over its list has nowhere to go.
            Log.Warning($"The sound {soundType} was asked for before the sound service was initialised.");
            return;
        }
        if (_sounds.Find(soundType) is not { } sound)
        {
            return;
        }
        if (sound.isMusic)
        {
            PlayMusic(sound);
        }
        else if (IsSoundEffectOn)
        {
            PlayEffect(sound, lastSeconds);
        }
    }

    /// <summary>Plays the sound after <paramref name="delay"/> seconds of engine time; not cancellable.</summary>
    /// <summary>Makes the waits of <paramref name="count"/> delayed sounds in flight now, before a game asks for them.</summary>
    public void ReserveDelayedSounds(int count) => DelayedSounds.Of(Engine.RequireCurrent()).Reserve(count);

    public void PlayDelay(SoundType soundType, float delay, float lastSeconds = 0f) =>
        DelayedSounds.Of(Engine.RequireCurrent()).Play(soundType, delay, lastSeconds);

    public void PauseMusic(bool isPause)
    {
        if (_musicAudioSource is not null)
        {
            _musicAudioSource.Volume = isPause ? 0f : MusicVolume;
        }
    }

    private void PlayEffect(Sound sound, float lastSeconds)
    {
        var source = _soundEffectAudioSource!;
        source.Stop();
        source.SetClip(sound.clip);
        var length = source.Clip?.Length ?? 0f;
        source.Time = Math.Max(0f, lastSeconds > 0f ? length - lastSeconds - 2f : lastSeconds);
        source.Volume = sound.volume;
        source.Pitch = sound.pitch;
        source.Play();
    }

    private void PlayMusic(Sound sound)
    {
        var source = _musicAudioSource!;
        if (source.IsPlaying)
        {
            source.Stop();
        }
        source.SetClip(sound.clip);
        source.Volume = IsMusicOn ? sound.volume : 0f;
        source.Pitch = sound.pitch;
        source.Loop = true;
        source.Play();
    }
}
