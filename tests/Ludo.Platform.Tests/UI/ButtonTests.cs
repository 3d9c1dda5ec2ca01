/*
 * Checks how buttons answer clicks, keys and changes to their listeners, in small scenes made with
 * UiBuilder. Most tests go through host.Click, or through the engine's input followed by a step of
 * zero seconds, so that hit testing and focus take part; the tests that measure allocations call
 * Press directly. Listeners write to a shared list or counter, and the expected order or sum shows
 * who was called and how often.
 */
using Platform;
using Platform.UI;
using static Ludo.Testing.UI.UiBuilder;

namespace Ludo.Platform.Tests.UI;

public sealed class ButtonTests
{
    [Fact]
    public void A_tap_on_the_topmost_button_clicks_it_and_only_it()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var below = Button("below", null, 0, 0, 200, 200);
        // Created later and overlapping the first button, so it lies on top. The point (60, 60) is
        // inside both, (10, 10) only inside the lower one, and (500, 500) hits neither.
        var above = Button("above", null, 50, 50);
        below.onClick.AddListener(() => clicks.Add("below"));
        above.onClick.AddListener(() => clicks.Add("above"));

        host.Click(60, 60);
        host.Click(10, 10);
        host.Click(500, 500);

        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void Listeners_can_be_added_removed_and_replaced_even_while_clicking()
    {
        using var host = new HeadlessHost();
        var button = Button("dice", null, 0, 0);
        var calls = new List<string>();
        void First() => calls.Add("first");
        button.onClick.AddListener(First);
        button.onClick.AddListener(() =>
        {
            calls.Add("once");
            // Clears the list and disables the button from inside the click that is still running.
            // The second click therefore adds nothing, and the third finds only the replacement.
            button.onClick.RemoveAllListeners();
            button.Interactable = false;
        });

        host.Click(10, 10);
        host.Click(10, 10);
        button.Interactable = true;
        button.onClick.ReplaceListeners(() => calls.Add("replaced"));
        host.Click(10, 10);

        Assert.Equal(["first", "once", "replaced"], calls);
    }

    [Fact]
    public void A_listener_removed_while_clicking_still_hears_that_click_and_a_click_copies_nothing()
    {
        using var host = new HeadlessHost();
        var button = Button("token", null, 0, 0);
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        button.onClick.AddListener(() =>
        {
            calls.Add("first");
            // Takes effect from the next click on: the first press still calls both listeners,
            // each later press only this one.
            button.onClick.RemoveListener(second);
        });
        button.onClick.AddListener(second);
        // A new lambda equals no listener that was added, so this must change nothing.
        button.onClick.RemoveListener(() => calls.Add("never added"));

        button.Press();
        button.Press();
        // Makes room in advance, so that growth of the list is not counted as an allocation of the
        // click.
        calls.Capacity = 16;
        var allocated = Ludo.Testing.AllocationProbe.BytesAllocatedBy(button.Press);

        Assert.Equal(["first", "second", "first", "first"], calls);
        Assert.Equal(1, button.onClick.ListenerCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_listener_clicking_its_own_button_again_walks_a_copy_of_its_own_and_a_first_click_after_adds_copies_nothing()
    {
        using var host = new HeadlessHost();
        var button = Button("dice", null, 0, 0);
        var calls = new List<string>();
        var nested = false;
        button.onClick.AddListener(() =>
        {
            calls.Add(nested ? "inner" : "outer");
            // The flag limits the nesting to one level; without it each press would press again
            // without end.
            if (!nested)
            {
                nested = true;
                button.onClick.AddListener(() => calls.Add("added"));
                // The inner press sees all three listeners, "added" among them, and runs to its
                // end first. The outer press then goes on with the two it began with, which is why
                // "last" comes once more and "added" does not.
                button.Press();
            }
        });
        button.onClick.AddListener(() => calls.Add("last"));

        button.Press();

        Assert.Equal(["outer", "inner", "last", "added", "last"], calls);

        var counted = Button("counted", null, 0, 0);
        var clicks = 0;
        for (var i = 0; i < 5; i++)
        {
            counted.onClick.AddListener(() => clicks++);
        }
        // Measures the very first press after the adds, so a copy made only on the first click
        // would show. The count of 5 confirms that the press ran once.
        var allocated = Ludo.Testing.AllocationProbe.BytesAllocatedBy(counted.Press);

        Assert.Equal(5, clicks);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_button_in_a_non_interactable_group_does_not_click_but_still_blocks_what_is_below()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var below = Button("below", null, 0, 0, 200, 200);
        // Adding 100 here and 1 for the locked button lets one number tell the two apart: 101
        // means one click on each.
        below.onClick.AddListener(() => clicks += 100);
        var panel = At("panel", null, 0, 0, 200, 200);
        var group = panel.AddComponent<CanvasGroup>();
        // Set on the panel, not on the button, so the button has to take the state from its parent
        // group.
        group.Interactable = false;
        Button("locked", panel, 0, 0).onClick.AddListener(() => clicks++);

        host.Click(10, 10);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        host.Click(10, 10);
        Assert.Equal(1, clicks);
        // The whole group now lets pointers through, so the same point reaches the button
        // underneath.
        group.BlocksRaycasts = false;
        host.Click(10, 10);
        Assert.Equal(101, clicks);
    }

    [Fact]
    public void A_press_released_elsewhere_or_dragged_away_does_not_click()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var button = Button("b", null, 0, 0);
        button.onClick.AddListener(() => clicks++);

        // The press hits the button but the release lies outside it, and a click needs both on the
        // same button.
        host.Engine.Input.PointerDown(global::Platform.Input.PointerButton.Left, 10, 10);
        host.Engine.Input.PointerUp(global::Platform.Input.PointerButton.Left, 300, 300);
        host.Step(0);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_pressed_and_disabled_states_tint_the_button_image()
    {
        using var host = new HeadlessHost();
        var button = Button("b", null, 0, 0);
        var image = button.GetComponent<Image>()!;
        host.Engine.Input.PointerDown(global::Platform.Input.PointerButton.Left, 10, 10);
        host.Step(0);
        Assert.Equal(button.PressedTint, image.Tint);
        host.Engine.Input.PointerUp(global::Platform.Input.PointerButton.Left, 10, 10);
        // Disabled only after the release, so the tint must move on from the pressed state to the
        // disabled one and not back to normal.
        button.Interactable = false;
        host.Step(0);
        Assert.Equal(button.DisabledTint, image.Tint);
        // Looks at the drawn command as well, so the tint must reach the output and not only the
        // image's property.
        Assert.Equal(button.DisabledTint.A * 255 / 255, host.Draw()[0].Color.A);
    }

    [Fact]
    public void Tab_moves_the_focus_in_draw_order_and_Enter_presses_the_focused_button()
    {
        using var host = new HeadlessHost();
        var pressed = new List<string>();
        Button("one", null, 0, 0).onClick.AddListener(() => pressed.Add("one"));
        Button("two", null, 0, 100).onClick.AddListener(() => pressed.Add("two"));
        var input = host.Engine.Input;

        // Two Tabs go to "one" and then to "two", which Enter presses. The third Tab wraps around
        // to "one".
        input.Press(global::Platform.Input.Key.Tab);
        input.Press(global::Platform.Input.Key.Tab);
        input.Press(global::Platform.Input.Key.Enter);
        input.Press(global::Platform.Input.Key.Tab);
        input.Press(global::Platform.Input.Key.Enter);
        host.Step(0);

        Assert.Equal(["two", "one"], pressed);
    }

    [Fact]
    public void An_instantiated_button_has_its_own_listeners()
    {
        using var host = new HeadlessHost();
        var template = global::Platform.Scenes.SceneObject.CreateTemplate("row");
        template.Transform.Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(100, 40));
        template.AddComponent<Image>();
        var templateButton = template.AddComponent<Button>();
        var calls = new List<string>();
        templateButton.onClick.AddListener(() => calls.Add("template"));

        // The copy takes the listeners present at this moment, so its click calls "template" too.
        // What is added to it later must not reach the template, whose count stays at 1.
        var copy = global::Platform.Scenes.SceneObject.Instantiate(templateButton);
        copy.onClick.AddListener(() => calls.Add("copy"));
        host.Click(10, 10);

        Assert.Equal(["template", "copy"], calls);
        Assert.Equal(1, templateButton.onClick.ListenerCount);
    }
}
