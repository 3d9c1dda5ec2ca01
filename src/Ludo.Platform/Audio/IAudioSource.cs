namespace Platform.Audio;

/// <summary>One voice: plays one clip at a time; a new Play cuts off the clip playing.</summary>
public interface IAudioSource : IDisposable
{
    AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    float Volume { get; set; }

    float Pitch { get; set; }

    bool Loop { get; set; }

    bool Mute { get; set; }

    /// <summary>Playback position in seconds; set before <see cref="Play"/> to start part-way.</summary>
    float Time { get; set; }

    bool IsPlaying { get; }

    void Play();

    void Stop();

    void Pause();
}
