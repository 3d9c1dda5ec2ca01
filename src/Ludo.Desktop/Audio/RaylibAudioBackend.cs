using Platform.Audio;

namespace Ludo.Desktop.Audio;

/// <summary>The client's audio on the sound device; the host feeds it once per frame.</summary>
internal sealed class RaylibAudioBackend(ClipStore clips) : IAudioBackend, IDisposable
{
    private readonly List<RaylibVoice> _voices = [];

    public AudioClip? LoadClip(string name) => clips.Describe(name);

    public IAudioSource CreateSource()
    {
        var voice = new RaylibVoice(clips, this);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Keeps music streams fed and looping effects going, and starts the voices whose clips have become ready.</summary>
    public void Update()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            _voices[i].Update();
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.ToList())
        {
            voice.Dispose();
        }

        clips.Dispose();
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);
}
