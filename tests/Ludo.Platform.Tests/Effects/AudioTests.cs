/*
 * Plays clips on the silent backend of a headless host, where playing is only a matter of engine
 * time and a list of recorded plays. The tests define clip lengths on the backend where they
 * matter, drive an AudioSource, step the host, then read IsPlaying and backend.Plays.
 */
using Platform;
using Platform.Audio;
using Platform.Scenes;

namespace Ludo.Platform.Tests.Effects;

public sealed class AudioTests
{
    [Fact]
    public void A_silent_source_plays_for_the_clip_length_and_a_new_play_cuts_the_old_one()
    {
        using var host = new HeadlessHost();
        var backend = (SilentAudioBackend)host.Engine.Audio;
        backend.DefineClip("sfx/dice_roll", 2f);
        backend.DefineClip("sfx/token_move", 0.5f);
        var effects = new SceneObject("effects").AddComponent<AudioSource>();

        effects.SetClip("sfx/dice_roll");
        // Starting 1.5 seconds into a 2-second clip leaves 0.5: it still plays after 0.4 and has
        // ended after 0.6.
        effects.Time = 1.5f;
        effects.Play();
        host.Step(0.4f);
        Assert.True(effects.IsPlaying);
        host.Step(0.2f);
        Assert.False(effects.IsPlaying);
        effects.SetClip("sfx/token_move");
        effects.Play();

        Assert.Equal(["sfx/dice_roll", "sfx/token_move"], backend.Plays.Select(p => p.Clip));
        Assert.Equal(1.5f, backend.Plays[0].StartOffset);
        // The start offset set for the first clip must not carry over to the next one.
        Assert.Equal(0f, backend.Plays[1].StartOffset);
    }

    [Fact]
    public void Music_loops_until_stopped_and_a_muted_source_is_recorded_silent()
    {
        using var host = new HeadlessHost();
        var backend = (SilentAudioBackend)host.Engine.Audio;
        var music = new SceneObject("music").AddComponent<AudioSource>(a =>
        {
            a.Loop = true;
            a.Volume = 0.5f;
            a.Mute = true;
        });
        music.SetClip("music/dashboard");
        music.Play();
        // This clip was never defined, yet it plays, because OnlyDefinedClips is not set here.
        host.Step(60f);
        Assert.True(music.IsPlaying);
        music.Stop();

        Assert.False(music.IsPlaying);
        // Muting is recorded as volume 0 although the source's own Volume is 0.5.
        Assert.Equal(0f, backend.Plays.Single().Volume);
    }

    [Fact]
    public void An_unknown_clip_is_reported_once_and_plays_nothing()
    {
        using var capture = global::Platform.Logging.Log.BeginCapture();
        using var host = new HeadlessHost();
        var backend = (SilentAudioBackend)host.Engine.Audio;
        backend.OnlyDefinedClips = true;
        var source = new SceneObject("effects").AddComponent<AudioSource>();

        source.SetClip("sfx/nothing");
        // Naming the same unknown clip again, and playing it, must not add a second log line.
        source.SetClip("sfx/nothing");
        source.Play();

        Assert.Empty(backend.Plays);
        Assert.Single(capture.Lines, line => line.Message.Contains("sfx/nothing"));
    }
}
