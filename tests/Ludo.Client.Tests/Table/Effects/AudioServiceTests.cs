/*
 * Plays sounds through the shared AudioService and checks what reached the silent backend and the
 * two AudioSources, one for music and one for effects. The constructor defines the clips and
 * creates the sources; each test then calls Switches, which stores both preferences and binds the
 * singleton to this test's sources, before it plays anything. Results are read from the backend's
 * list of plays, which keeps clip, volume, pitch and start offset, and from the live state of the
 * sources.
 */
using Platform;
using Platform.Audio;
using Platform.Scenes;

namespace Ludo.Client.Tests.Table.Effects;

/// <summary>The game's sound service over the engine's silent backend, which records every play.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class AudioServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioSource _music;
    private readonly AudioSource _effects;
    /// <summary>
    /// TokenMove is listed twice: the tests expect "sfx/step", so the first entry of a type wins.
    /// GameWin and BackgroundMusic are left out on purpose for the test of missing types.
    /// </summary>
    private readonly Sounds _sounds = new()
    {
        list =
        [
            new Sound { soundType = SoundType.DiceRoll, clip = "sfx/dice", volume = 0.9f, pitch = 1.1f },
            new Sound { soundType = SoundType.TokenMove, clip = "sfx/step", volume = 0.7f },
            new Sound { soundType = SoundType.TokenMove, clip = "sfx/step-unused" },
            new Sound { soundType = SoundType.DashboardMusic, clip = "music/lobby", volume = 0.8f, isMusic = true },
        ],
    };

    public AudioServiceTests()
    {
        // The 10 s length of this clip is what the expected start offsets below are worked out
        // from.
        Backend.DefineClip("sfx/dice", 10f);
        Backend.DefineClip("sfx/step", 4f);
        Backend.DefineClip("music/lobby", 30f);
        var audio = new SceneObject("Audio");
        _music = audio.AddComponent<AudioSource>();
        _effects = audio.AddComponent<AudioSource>();
    }

    private SilentAudioBackend Backend => (SilentAudioBackend)_host.Engine.Audio;

    private static AudioService Audio => AudioService.Singleton;

    public void Dispose() => _host.Dispose();

    private void Switches(bool effects, bool music)
    {
        _host.Engine.Preferences.SetInt(AudioService.PrefIsSoundEffectsOn, effects ? 1 : 0);
        _host.Engine.Preferences.SetInt(AudioService.PrefIsMusicOn, music ? 1 : 0);
        Audio.Initialize(_sounds, _music, _effects);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Effects_follow_their_switch_and_music_always_plays_silent_when_switched_off(bool effects, bool music)
    {
        Switches(effects, music);

        Audio.Play(SoundType.DiceRoll);
        Audio.Play(SoundType.DashboardMusic);

        Assert.Equal(effects, Backend.Plays.Any(p => p.Clip == "sfx/dice"));
        Assert.Equal(effects, _effects.IsPlaying);
        var lobby = Assert.Single(Backend.Plays, p => p.Clip == "music/lobby");
        Assert.Equal((music ? 0.8f : 0f, true), (lobby.Volume, lobby.Loop));
        Assert.True(_music.IsPlaying);

        // True brings the volume to 0 and false to 0.5, not to the clip's own 0.8, whichever way
        // the switches are set.
        Audio.PauseMusic(false);
        Assert.Equal(0.5f, _music.Volume);
        Audio.PauseMusic(true);
        Assert.Equal(0f, _music.Volume);
    }

    [Fact]
    public void A_new_effect_cuts_the_one_playing_and_leaves_the_music_alone()
    {
        Switches(effects: true, music: true);
        Audio.Play(SoundType.DashboardMusic);

        Audio.Play(SoundType.DiceRoll);
        Audio.Play(SoundType.TokenMove);
        _host.Step(0.5f);

        Assert.Equal(("sfx/step", true), (_effects.Clip?.Name, _effects.IsPlaying));
        // The half second is counted from the start of the step clip, not carried over from the
        // dice clip that was cut.
        Assert.Equal(0.5f, _effects.Time, 3);
        Assert.Equal(("music/lobby", true), (_music.Clip?.Name, _music.IsPlaying));
        var step = Backend.Plays[^1];
        Assert.Equal(("sfx/step", 0.7f, 1f), (step.Clip, step.Volume, step.Pitch));
    }

    /// <summary>
    /// The start is 10 - lastSeconds - 2, held at 0 or above: 3 gives 5, 0.5 gives 7.5, and 9.5
    /// would give -1.5 and so starts at 0. Zero and negative values play the whole clip.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f)]
    [InlineData(0f, 0f)]
    [InlineData(8f, 0f)]
    [InlineData(9.5f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.5f, 7.5f)]
    public void Last_seconds_start_the_effect_that_long_and_two_more_before_its_end_never_before_its_start(float lastSeconds, float start)
    {
        Switches(effects: true, music: true);

        Audio.Play(SoundType.DiceRoll, lastSeconds);

        var dice = Assert.Single(Backend.Plays);
        Assert.Equal(("sfx/dice", start, 0.9f, 1.1f), (dice.Clip, dice.StartOffset, dice.Volume, dice.Pitch));
    }

    [Fact]
    public void A_sound_type_missing_from_the_list_plays_nothing_and_stops_nothing()
    {
        Switches(effects: true, music: true);
        Audio.Play(SoundType.TokenMove);

        Audio.Play(SoundType.GameWin);
        Audio.Play(SoundType.BackgroundMusic);

        Assert.Equal(["sfx/step"], Backend.Plays.Select(p => p.Clip));
        Assert.True(_effects.IsPlaying);
    }
}
