/*
 * Checks toggles alone and in a group, by clicking them on a headless host or setting them from
 * code. Listeners record the notices, which are compared with the toggle's state, its checkmark
 * and the group's active toggle. Listeners are added after the toggles are built, so the starting
 * state is not counted.
 */
using Platform;
using Platform.UI;
using static Ludo.Testing.UI.UiBuilder;

namespace Ludo.Platform.Tests.UI;

public sealed class ToggleTests
{
    [Fact]
    public void Switching_one_toggle_of_a_group_on_switches_the_other_off_with_notices()
    {
        using var host = new HeadlessHost();
        var group = new global::Platform.Scenes.SceneObject("group").AddComponent<ToggleGroup>();
        var two = Toggle("two", null, 0, 0, group, on: true);
        var four = Toggle("four", null, 100, 0, group);
        var seen = new List<string>();
        two.onValueChanged.AddListener(on => seen.Add($"two {on}"));
        four.onValueChanged.AddListener(on => seen.Add($"four {on}"));

        host.Click(110, 10);

        // The order matters: the toggle that goes off reports before the one that comes on.
        Assert.Equal(["two False", "four True"], seen);
        Assert.Same(four, group.ActiveToggle);
        Assert.False(two.Checkmark!.ActiveSelf);
        Assert.True(four.Checkmark!.ActiveSelf);
    }

    /// <summary>
    /// With AllowSwitchOff false, a tap on the only active toggle must not leave the group empty.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Tapping_the_active_toggle_keeps_it_on_unless_the_group_allows_switching_off(bool allowOff, bool expected)
    {
        using var host = new HeadlessHost();
        var group = new global::Platform.Scenes.SceneObject("group").AddComponent<ToggleGroup>(g => g.AllowSwitchOff = allowOff);
        var toggle = Toggle("only", null, 0, 0, group, on: true);

        host.Click(10, 10);

        Assert.Equal(expected, toggle.IsOn);
    }

    [Fact]
    public void A_toggle_without_group_flips_and_setting_without_notice_stays_quiet()
    {
        using var host = new HeadlessHost();
        var sound = Toggle("sound", null, 0, 0);
        var notices = 0;
        sound.onValueChanged.AddListener(_ => notices++);

        host.Click(10, 10);
        Assert.True(sound.IsOn);
        host.Click(10, 10);
        Assert.False(sound.IsOn);
        // Changes the state and the checkmark but adds no notice, so the count stays at the two
        // clicks.
        sound.SetIsOnWithoutNotify(true);

        Assert.Equal(2, notices);
        Assert.True(sound.Checkmark!.ActiveSelf);
    }

    [Fact]
    public void A_group_that_allows_switching_off_can_be_cleared_with_or_without_notices()
    {
        using var host = new HeadlessHost();
        var group = new global::Platform.Scenes.SceneObject("group").AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var blue = Toggle("blue", null, 0, 0, group, on: true);
        Toggle("red", null, 100, 0, group);
        var notices = 0;
        blue.onValueChanged.AddListener(_ => notices++);
        Assert.True(group.AnyTogglesOn());

        // The silent clearing leaves the count at 0. Switching blue on again gives the first
        // notice and clearing with the default argument the second.
        group.SetAllTogglesOff(notify: false);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(0, notices);
        blue.IsOn = true;
        group.SetAllTogglesOff();

        Assert.Equal(2, notices);
        Assert.Null(group.ActiveToggle);
    }
}
