/*
 * Checks the rendered sound clips as numbers: their level, how effects end and how music loops
 * join. It also checks the bytes that the wave encoder puts before and into the sample data.
 */
using System.Buffers.Binary;
using Ludo.Desktop.Audio;

namespace Ludo.Desktop.Tests.Audio;

public class SoundLibraryTests
{
    public static TheoryData<string> AllNames() => new(SoundLibrary.Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_never_clips_and_ends_quietly(string name)
    {
        var samples = SoundLibrary.Render(name)!;
        var peak = samples.Max(MathF.Abs);
        var rms = MathF.Sqrt(samples.Average(s => s * s));
        // Full scale is 1, so the upper bound leaves headroom for clips that sound together. The
        // rms check below catches a clip with one loud spike and silence around it.
        Assert.InRange(peak, 0.2f, 0.81f);
        Assert.True(rms > 0.01f, $"{name} is nearly silent (rms {rms})");
        if (!SoundLibrary.IsMusic(name))
        {
            // An effect that stops at full level clicks audibly.
            Assert.True(MathF.Abs(samples[^1]) < 0.02f, $"{name} ends at {samples[^1]}");
        }
    }

    [Theory]
    [InlineData("music/dashboard")]
    [InlineData("music/table")]
    public void Music_loops_join_without_a_jump(string name)
    {
        var samples = SoundLibrary.Render(name)!;
        Assert.True(samples.Length > Synth.SampleRate * 6, "a loop shorter than six seconds gets tiring");
        // The largest step between neighbouring samples in the clip; going from the last sample
        // back to the first may be no larger.
        var typicalStep = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= typicalStep, "the loop point jumps");
    }

    [Fact]
    public void Wave_files_carry_the_header_the_sound_device_reads()
    {
        var wav = WaveFile.Encode([0, 0.5f, -0.5f, 1], Synth.SampleRate);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        Assert.Equal(Synth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Four 16-bit samples make 8 data bytes after the 44-byte header, so the fourth sample, 1,
        // sits at 44 + 3 * 2 = 50.
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(50)));
        Assert.Equal(44 + 8, wav.Length);
    }

    [Fact]
    public void Unknown_clips_have_no_samples() => Assert.Null(SoundLibrary.Render("sfx/nothing"));
}
