/*
 * Runs the desktop program on a virtual display with a PulseAudio server and checks that the
 * scene's music really arrives there. A recorder starts first and writes raw samples into a
 * temporary folder, then the program plays the scene for 150 frames. After it exits, the growing
 * file is read again and again until LoudestSecond finds one loud second in what ReadSamples
 * decoded.
 */
using System.Buffers.Binary;
using Ludo.Desktop.Tests.Window;
using Ludo.Testing.Window;

namespace Ludo.Desktop.Tests.Sound;

[Collection(WindowCollection.Name)]
public sealed class SoundDeviceTests(XvfbDisplay display, PulseAudioServer pulse) : IClassFixture<PulseAudioServer>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-sound-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_music_of_the_scene_is_heard_on_the_sound_server()
    {
        var recording = Path.Combine(_folder, "heard.raw");
        // The recorder has to be running before the program starts, because Run returns only when
        // the program has exited and its music is over.
        using var recorder = pulse.Record(recording);
        var result = DesktopProgram.Run(display.Name, pulse.Environment, "--scene", "Showcase", "--frames", "150");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.DoesNotContain("without sound", result.Output, StringComparison.Ordinal);

        // The recorder writes what it heard in blocks, some time after it was played: look until a whole
        // second of the recording is loud, or give up.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var loudest = 0f;
        // The level is a fraction of full scale: 0.005 is about 164 of 32768 steps in a 16-bit
        // sample, so silence keeps the loop going.
        while (loudest <= 0.005f)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"no second of the recording is loud (rms at most {loudest})");
            Thread.Sleep(100);
            loudest = LoudestSecond(ReadSamples(recording));
        }

        // Ending the recorder and waiting for it means it no longer writes when Dispose deletes
        // the folder.
        recorder.Kill();
        recorder.WaitForExit();
    }

    private static float[] ReadSamples(string path)
    {
        // Sharing for writing is needed because the recorder still has the file open.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Halving and doubling drops an odd last byte, half a sample: 7 bytes become 6. Bytes
        // added after the length is read wait for the next poll.
        var bytes = new byte[file.Length / 2 * 2];
        file.ReadExactly(bytes);
        return [.. Enumerable.Range(0, bytes.Length / 2).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32768f)];
    }

    /// <summary>The root mean square of the loudest whole second (44 100 samples), stepping by a tenth of a second.</summary>
    private static float LoudestSecond(float[] samples)
    {
        const int Second = 44100;
        var loudest = 0f;
        // Fewer than 44100 samples never enter the loop and give 0, which makes the caller wait
        // for more.
        for (var start = 0; start + Second <= samples.Length; start += Second / 10)
        {
            var sum = 0f;
            for (var i = start; i < start + Second; i++)
            {
                sum += samples[i] * samples[i];
            }

            loudest = Math.Max(loudest, MathF.Sqrt(sum / Second));
        }

        return loudest;
    }
}
