/*
 * Steps a sprite animation by hundredths of a second and compares the picture names on the Image
 * with the expected sequence. The constructor builds data with one character in one colour, with a
 * looping idle state of four pictures and a win state of three. A picture is named by its atlas
 * path and index, so the name tells both state and frame.
 */
using Ludo.Data;
using Platform;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Client.Tests.Table.Effects;

public sealed class SpriteAtlasAnimatorTests : IDisposable
{
    private const float Frame = 0.01f;
    private readonly HeadlessHost _host = new();
    private readonly Image _image;
    private readonly SpriteAtlasAnimator _animator;

    public SpriteAtlasAnimatorTests()
    {
        var data = new LudoCharacterData
        {
            characters =
            [
                new LudoCharacter
                {
                    characterName = "Boy",
                    tokens =
                    [
                        new TokenColor
                        {
                            color = Color.Yellow,
                            animationStates =
                            [
                                new AnimationState { tokenState = TokenState.Idle, atlas = "token/yellow/idle", frames = 4 },
                                new AnimationState { tokenState = TokenState.Win, atlas = "token/yellow/win", frames = 3 },
                            ],
                        },
                    ],
                },
            ],
        };
        var holder = new SceneObject("Character");
        _image = holder.AddComponent<Image>();
        _animator = holder.AddComponent<SpriteAtlasAnimator>(a =>
        {
            a.data = data;
            a.characterName = "Boy";
            a.color = Color.Yellow;
        });
        _host.Step(0);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_looping_animation_shows_each_frame_for_its_interval_plus_one_frame_and_starts_again()
    {
        _animator.PlayIdle();

        // 0.07 s are reached after 7 frames of 0.01 s; the extra frame makes 8 per picture.
        var shown = new List<string>();
        // The picture is read before each step, so the first one counts from PlayIdle itself. The
        // 40 reads make five pictures of 8 frames, and the fifth is picture 0 again.
        for (var i = 0; i < 40; i++)
        {
            shown.Add(_image.Sprite.Name!);
            _host.Step(Frame);
        }

        var expected = Enumerable.Range(0, 5).SelectMany(f => Enumerable.Repeat($"token/yellow/idle/{f % 4}", 8));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void The_win_animation_plays_once_and_then_idles_in_a_loop()
    {
        _animator.PlayWin();
        // Three win pictures of 0.08 s take 0.24 s. Stopping one frame earlier, at 0.23 s, still
        // finds the last picture, and the next frame switches to idle.
        _host.RunFor(3 * 0.08 - Frame, Frame);
        Assert.Equal(TokenState.Win, _animator.CurrentState);
        Assert.Equal("token/yellow/win/2", _image.Sprite.Name);

        _host.RunFor(Frame, Frame);

        Assert.Equal(TokenState.Idle, _animator.CurrentState);
        Assert.Equal("token/yellow/idle/0", _image.Sprite.Name);
        _host.RunFor(1, Frame);
        Assert.Equal(TokenState.Idle, _animator.CurrentState);
    }

    [Fact]
    public void A_new_state_replaces_the_running_one_at_once()
    {
        _animator.PlayWin();
        // After 0.1 s the win animation is in its second picture, so idle interrupts it midway.
        _host.RunFor(0.1, Frame);

        _animator.PlayIdle();
        _host.RunFor(0.5, Frame);

        Assert.StartsWith("token/yellow/idle/", _image.Sprite.Name);
    }

    [Fact]
    public void A_character_missing_from_the_data_shows_the_first_character_in_its_colour()
    {
        // No such name is in the data, so "Boy" is shown, still in the yellow set by the
        // constructor.
        _animator.SetCharacter("Shop item of a later version");

        _animator.PlayIdle();

        Assert.Equal("token/yellow/idle/0", _image.Sprite.Name);
    }
}
