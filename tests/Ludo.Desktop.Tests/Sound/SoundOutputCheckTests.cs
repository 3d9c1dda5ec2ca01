/*
 * Checks when SoundOutputCheck.Available reports sound, feeding it made-up environment variables
 * and file paths so that the result does not depend on the machine running the test.
 */
using Ludo.Desktop.Audio;

namespace Ludo.Desktop.Tests.Sound;

public class SoundOutputCheckTests
{
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData("unix:/run/pulse/native", null, null, true)]
    [InlineData(null, "/run/user/1000", "/run/user/1000/pulse/native", true)]
    [InlineData(null, "/run/user/1000", "/run/user/1000/pipewire-0", true)]
    [InlineData(null, "/run/user/1000", null, false)]
    [InlineData(null, null, "/dev/snd/controlC0", true)]
    public void Sound_is_tried_only_where_there_is_a_server_or_a_card(string? pulseServer, string? runtime, string? existing, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = runtime };
        // A row names at most one path that exists. In the fifth row the runtime folder is set but
        // neither socket exists, so the answer is false.
        Assert.Equal(expected, SoundOutputCheck.Available(name => environment.GetValueOrDefault(name), path => path == existing));
    }
}
