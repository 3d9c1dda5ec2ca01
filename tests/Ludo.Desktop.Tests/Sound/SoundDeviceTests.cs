using System.Buffers.Binary;
using Ludo.Desktop.Tests.Window;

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
        using var recorder = pulse.Record(recording);
        var result = DesktopProgram.Run(display.Name, pulse.Environment, "--scene", "Showcase", "--frames", "150");
        Thread.Sleep(300);
        recorder.Kill();
        recorder.WaitForExit(5000);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.DoesNotContain("without sound", result.Output, StringComparison.Ordinal);
        var bytes = File.ReadAllBytes(recording);
        var samples = Enumerable.Range(0, bytes.Length / 2).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32768f).ToArray();
        Assert.True(samples.Length > 44100, $"only {samples.Length} samples were recorded");
        var rms = MathF.Sqrt(samples.Average(s => s * s));
        Assert.True(rms > 0.005f, $"the recording is silent (rms {rms})");
    }
}
