using Platform.Logging;

namespace Platform.Audio;

/// <summary>
/// Audio without a device: sources keep their state on the engine clock (a clip plays for its
/// length divided by the pitch, unless it loops) and every Play is recorded for tests.
/// </summary>
public sealed class SilentAudioBackend(EngineClock clock) : IAudioBackend
{
    public const float DefaultClipLength = 1f;

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<PlayRecord> _plays = [];

    /// <summary>When false, every name is a clip of <see cref="DefaultClipLength"/>; when true only defined clips exist.</summary>
    public bool OnlyDefinedClips { get; set; }

    /// <summary>Whether plays go into <see cref="Plays"/>; off where a long run is measured rather than listened to, as a device backend keeps no such list.</summary>
    public bool RecordsPlays { get; set; } = true;

    /// <summary>Every Play so far, in order, while <see cref="RecordsPlays"/> is on.</summary>
    public IReadOnlyList<PlayRecord> Plays => _plays;

    public void DefineClip(string name, float length) => _clips[name] = new AudioClip(name, length);

    public AudioClip? LoadClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip))
        {
            return clip;
        }
        if (!OnlyDefinedClips)
        {
            clip = new AudioClip(name, DefaultClipLength);
            _clips[name] = clip;
            return clip;
        }
        if (_warned.Add(name))
        {
            Log.Warning($"There is no sound clip named \"{name}\".");
        }
        return null;
    }

    public IAudioSource CreateSource() => new SilentSource(this, clock);

    internal void Record(PlayRecord record) => _plays.Add(record);

    private sealed class SilentSource(SilentAudioBackend backend, EngineClock clock) : IAudioSource
    {
        private double _startedAt;
        private float _startOffset;
        private float _playOffset;
        private bool _playing;

        public AudioClip? Clip { get; set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public bool Loop { get; set; }

        public bool Mute { get; set; }

        public float Time
        {
            get
            {
                if (!IsPlaying || Clip is not { Length: > 0 } clip)
                {
                    return _startOffset;
                }
                var position = _playOffset + (clock.TimeAsDouble - _startedAt) * Math.Max(Pitch, 0);
                return (float)(Loop ? position % clip.Length : Math.Min(position, clip.Length));
            }
            set => _startOffset = Math.Max(0, value);
        }

        public bool IsPlaying
        {
            get
            {
                if (!_playing || Clip is null)
                {
                    return false;
                }
                if (Loop)
                {
                    return true;
                }
                var elapsed = (clock.TimeAsDouble - _startedAt) * Math.Max(Pitch, 1e-6f);
                return _playOffset + elapsed < Clip.Length;
            }
        }

        public void Play()
        {
            if (Clip is null)
            {
                return;
            }
            // The position set before Play applies to this play only, as on a device.
            _startedAt = clock.TimeAsDouble;
            _playOffset = _startOffset;
            _startOffset = 0;
            _playing = true;
            if (backend.RecordsPlays)
            {
                backend.Record(new PlayRecord(Clip.Name, clock.TimeAsDouble, Mute ? 0 : Volume, Pitch, Loop, _playOffset));
            }
        }

        public void Stop()
        {
            _playing = false;
            _startOffset = 0;
        }

        public void Pause()
        {
            if (IsPlaying)
            {
                _startOffset = Time;
            }
            _playing = false;
        }

        public void Dispose() => _playing = false;
    }
}

/// <summary>A Play seen by the silent backend: which clip, when, how loud (0 when muted).</summary>
public sealed record PlayRecord(string Clip, double At, float Volume, float Pitch, bool Loop, float StartOffset);
