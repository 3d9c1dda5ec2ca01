/*
 * Tests the toast, the loading screen and the alert on a bare headless host, without loading a
 * scene. The host is made first in each test, then the overlay, and where needed a step of zero
 * length lets it start without using up time. Time is moved by hand through Step and RunFor, so
 * the limits can be checked to a hundredth of a second.
 */
using Lobby;
using Platform;
using Platform.Scenes;

namespace Ludo.Client.Tests.Lobby;

public sealed class OverlayTests
{
    [Fact]
    public void A_toast_quoting_the_server_reads_no_tags_and_the_next_game_message_does_again()
    {
        using var host = new HeadlessHost();
        var toast = Toast.Create();
        host.Step(0);

        toast.ShowPlainError("Room Join Error: <size=300>full</size>");
        // With rich text off, the size tag from the server shows as plain characters and cannot
        // change the look of the toast.
        Assert.False(toast.messageText!.RichText);
        Assert.Equal("Room Join Error: <size=300>full</size>", toast.messageText.Value);

        // The same toast is used again, so each kind of message has to set the rich text flag for
        // itself.
        toast.ShowError("<font=hindi>त्रुटि</font>");
        Assert.True(toast.messageText.RichText);
    }

    [Fact]
    public void A_toast_hides_three_seconds_after_the_latest_message()
    {
        using var host = new HeadlessHost();
        var toast = Toast.Create();
        host.Step(0);

        toast.ShowError("No internet");
        Assert.True(toast.IsShown);
        Assert.Equal(toast.errorColor, toast.messageText!.Color);
        host.Step(2f);
        toast.ShowSuccess("Coming soon...");
        // By now 3.5 seconds have passed since the first message but 1.5 since the second, so the
        // toast stays only if the second restarted the count.
        host.Step(1.5f);
        Assert.True(toast.IsShown);
        Assert.Equal("Coming soon...", toast.messageText.Value);
        Assert.Equal(toast.successColor, toast.messageText.Color);
        // 1.5 + 1.49 = 2.99 seconds, just short of the limit; the next 0.02 makes 3.01 and hides
        // it.
        host.Step(1.49f);
        Assert.True(toast.IsShown);
        host.Step(0.02f);

        Assert.False(toast.IsShown);
    }

    [Fact]
    public void Each_overlay_keeps_the_instance_created_last()
    {
        using var host = new HeadlessHost();
        var first = Toast.Create();
        var second = Toast.Create();
        var loading = Loading.Create();
        var alert = AlertDialog.Create();

        Assert.Same(second, Toast.Instance);
        Assert.NotSame(first, Toast.Instance);
        Assert.Same(loading, Loading.Instance);
        Assert.Same(alert, AlertDialog.Instance);
    }

    [Fact]
    public void Loading_blocks_taps_until_hidden_and_a_second_show_only_changes_the_text()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var button = new SceneObject("play");
        // The button fills the 1280 × 720 area, so a click at 640, 360 would reach it if nothing
        // lay above.
        button.Transform.Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(1280, 720));
        button.AddComponent<global::Platform.UI.Image>();
        button.AddComponent<global::Platform.UI.Button>().onClick.AddListener(() => clicks++);
        var loading = Loading.Create();

        loading.Show("Connecting...");
        loading.Show("Joining table...");
        host.Click(640, 360);
        host.RunFor(60, 1f);
        Assert.True(loading.IsShown);
        Assert.Equal("Joining table...", loading.messageText!.Value);
        // One Hide is enough after two Shows: the calls are not counted.
        loading.Hide();
        host.Click(640, 360);

        // The click under the loading screen was swallowed and is not made up for later; only the
        // one after Hide counts.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_alert_runs_its_action_on_ok_and_stays_open()
    {
        using var host = new HeadlessHost();
        var alert = AlertDialog.Create();
        var ran = 0;
        // Called before any Show has passed an action; the count of exactly 1 at the end takes in
        // this call too.
        alert.OkButton();
        alert.Show("Timeout", () => ran++);
        host.Step(0);

        // The point works out to 640, 470, in the middle across the screen and below its centre.
        host.Click(640, 360 + 170 - 24 - 36);

        Assert.Equal(1, ran);
        Assert.True(alert.IsShown);
        Assert.Equal("Timeout", alert.txtMessage!.Value);
    }
}
