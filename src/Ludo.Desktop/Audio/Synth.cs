namespace Ludo.Desktop.Audio;

/// <summary>
/// A tiny additive synthesiser: notes with attack/decay envelopes mixed into a buffer. A looping buffer
/// wraps note tails round to its start so the loop point is seamless.
/// </summary>
internal sealed class Synth
{
    public const int SampleRate = 44100;

    private readonly float[] _buffer;
    private readonly bool _loop;
    private uint _noise = 0x9E3779B9;

    public Synth(float seconds, bool loop = false)
    {
        _buffer = new float[(int)(seconds * SampleRate)];
        _loop = loop;
    }

    public enum Wave
    {
        Sine,
        Triangle,
        SoftSquare,
        Bell,
        Pluck,
    }

    public static float Note(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>Adds a tone; <paramref name="slideTo"/> glides the pitch over the note, the envelope is attack then exponential decay.</summary>
    public void Tone(float start, float length, float frequency, float volume, Wave wave = Wave.Sine, float attack = 0.005f, float decay = 0, float? slideTo = null, float vibrato = 0)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        var release = Math.Min(0.02f, length / 4);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var f = slideTo is { } target ? frequency * MathF.Pow(target / frequency, t / length) : frequency;
            f *= 1 + vibrato * MathF.Sin(MathF.Tau * 5.5f * t);
            phase += f / SampleRate;
            var envelope = Math.Min(1, t / attack) * (decay > 0 ? MathF.Exp(-t / decay) : 1) * Math.Min(1, (length - t) / release);
            Mix(first + i, volume * envelope * Shape(wave, phase, t));
        }
    }

    /// <summary>Adds noise through a one-pole filter; a higher <paramref name="brightness"/> keeps more treble.</summary>
    public void Noise(float start, float length, float volume, float decay, float brightness = 0.5f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            low += (NextNoise() - low) * brightness;
            Mix(first + i, volume * low * MathF.Exp(-t / decay) * Math.Min(1, (length - t) * 200));
        }
    }

    /// <summary>The mixed samples, scaled down only when they would clip.</summary>
    public float[] Render(float peak = 0.8f)
    {
        var max = _buffer.Max(MathF.Abs);
        var gain = max > peak ? peak / max : 1;
        return _buffer.Select(s => s * gain).ToArray();
    }

    private static float Shape(Wave wave, double phase, float t)
    {
        var p = (float)(phase - Math.Floor(phase));
        var s = MathF.Sin(MathF.Tau * p);
        return wave switch
        {
            Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
            Wave.SoftSquare => MathF.Tanh(3 * s) * 0.7f,
            Wave.Bell => s + 0.45f * MathF.Sin(MathF.Tau * p * 2.76f) * MathF.Exp(-t * 6) + 0.25f * MathF.Sin(MathF.Tau * p * 5.4f) * MathF.Exp(-t * 10),
            Wave.Pluck => s + 0.5f * MathF.Sin(MathF.Tau * p * 2) * MathF.Exp(-t * 9) + 0.2f * MathF.Sin(MathF.Tau * p * 3) * MathF.Exp(-t * 14),
            _ => s,
        };
    }

    private void Mix(int index, float value)
    {
        if (_loop)
        {
            _buffer[index % _buffer.Length] += value;
        }
        else if (index < _buffer.Length)
        {
            _buffer[index] += value;
        }
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2 - 1;
    }
}
