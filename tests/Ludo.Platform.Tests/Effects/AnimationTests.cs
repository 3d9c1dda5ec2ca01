/*
 * Steps a headless host by hand and checks which sprite an image shows as FrameAnimator or
 * Animator runs on it. Both are added to the object that holds the image and change its Sprite.
 * The step lengths fall just before or after a frame boundary, so changing an interval means
 * working out the expected sprites again.
 */
using Platform;
using Platform.Animation;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Platform.Tests.Effects;

public sealed class AnimationTests
{
    [Fact]
    public void A_frame_animation_shows_each_frame_for_its_interval_and_a_single_run_calls_back_at_its_end()
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("token").AddComponent<Image>();
        var animator = image.SceneObject.AddComponent<FrameAnimator>(a => a.Interval = 0.1f);
        var frames = SpriteAtlas.Numbered("token/red/win", 3).Frames;
        var finished = 0;
        animator.Play(frames, loop: false, () => finished++);

        Assert.Equal("token/red/win/0", image.Sprite.Name);
        host.Step(0.099f);
        Assert.Equal("token/red/win/0", image.Sprite.Name);
        // The total is now 0.101, just past the first boundary at 0.1. The next step brings it to
        // 0.201 and the third frame.
        host.Step(0.002f);
        Assert.Equal("token/red/win/1", image.Sprite.Name);
        host.Step(0.1f);
        Assert.Equal("token/red/win/2", image.Sprite.Name);
        Assert.Equal(0, finished);
        host.Step(0.1f);
        // The run ends at 0.3, within the step before this one. The extra step shows that the
        // callback is not repeated and the last frame stays.
        host.Step(0.1f);

        Assert.Equal(1, finished);
        Assert.False(animator.IsPlaying);
        Assert.Equal("token/red/win/2", image.Sprite.Name);
    }

    [Fact]
    public void A_looping_animation_wraps_and_a_new_play_replaces_the_old_one_at_once()
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("token").AddComponent<Image>();
        var animator = image.SceneObject.AddComponent<FrameAnimator>(a => a.Interval = 0.1f);
        animator.Play(SpriteAtlas.Numbered("idle", 2).Frames, loop: true);
        // At 0.1 a frame, 0.25 lies in the third interval, which wraps to the first of two frames.
        host.RunFor(0.25, 0.05f);
        Assert.Equal("idle/0", image.Sprite.Name);

        animator.Play(SpriteAtlas.Numbered("hint", 4).Frames, loop: true);
        Assert.Equal("hint/0", image.Sprite.Name);
        // Counted from zero, 0.35 gives frame 3. If the 0.05 left over from the old animation were
        // kept, the total of 0.40 would wrap to hint/0.
        host.RunFor(0.35, 0.05f);
        Assert.Equal("hint/3", image.Sprite.Name);
    }

    [Fact]
    public void The_rolling_parameter_switches_the_dice_between_its_states()
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("dice").AddComponent<Image>(i => i.Sprite = "dice/4");
        var rolling = Animator.StringToHash("Rolling");
        // Idle has no frames, so it leaves the sprite the image already had.
        var controller = new AnimatorController()
            .AddState("Idle", [])
            .AddState("Roll", SpriteAtlas.Numbered("dice/roll", 8).Frames, interval: 0.05f)
            .AddTransition("Idle", "Roll", "Rolling", true)
            .AddTransition("Roll", "Idle", "Rolling", false);
        var animator = image.SceneObject.AddComponent<Animator>(a => a.Controller = controller);
        host.Step(0.1f);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal("dice/4", image.Sprite.Name);

        animator.SetBool(rolling, true);
        // No step comes between, so SetBool must change state and sprite by itself.
        Assert.Equal("Roll", animator.CurrentState);
        Assert.Equal("dice/roll/0", image.Sprite.Name);
        // 0.12 / 0.05 is 2.4, so two whole intervals have passed.
        host.Step(0.12f);
        Assert.Equal("dice/roll/2", image.Sprite.Name);
        // The parameter was set by hash and is cleared by name; both must reach the same value.
        animator.SetBool("Rolling", false);

        Assert.Equal("Idle", animator.CurrentState);
        Assert.False(animator.GetBool(rolling));
    }
}
