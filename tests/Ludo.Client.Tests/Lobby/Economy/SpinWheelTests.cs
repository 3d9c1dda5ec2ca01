/*
 * Drives the spin wheel from outside: it taps the lobby's buttons, waits for the request, plays
 * the server's answer back and runs the game on until the wheel has stopped. OpenAndSpin is the
 * shared start of both lobby tests, and InMs turns a wait into the absolute time the server would
 * send, measured on the game's own clock. WheelTicker is tested alone with plain angles and needs
 * no lobby.
 */
using Lobby;
using Ludo.Protocol;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Economy;

/// <summary>The wheel turns to the segment the server drew, clicks as it turns, and a refused spin tells when the next one comes.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class SpinWheelTests : IDisposable
{
    private readonly EconomyLobby _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private SpinWheelController Wheel => _lobby.Get<SpinWheelController>("SpinWheelController");

    private long InMs(TimeSpan wait) => _lobby.Game.Time.GetUtcNow().Add(wait).ToUnixTimeMilliseconds();

    private void OpenAndSpin()
    {
        _lobby.Tap("SpinWheelButton");
        // Set after the tap that opens the wheel and before the one that spins it, so the wait is
        // counted on the same clock InMs adds to.
        Wheel.clock = _lobby.Game.Time;
        _lobby.Tap("SpinWheelController/Spin");
    }

    [Fact]
    public void The_wheel_asks_the_server_turns_to_its_segment_and_only_then_shows_the_prize_and_its_collect_dialog()
    {
        OpenAndSpin();
        var request = _lobby.WaitForSent("control.spin_wheel");
        Assert.Equal("The Lobby", request.Room?.Name);
        Assert.Equal(["token"], request.Parameters.Keys);
        Assert.False(_lobby.Get<Button>("SpinWheelController/Spin").Interactable);
        // A second tap while the answer is pending must send nothing, so the count of requests
        // stays at one.
        _lobby.Tap("SpinWheelController/Spin");
        Assert.Single(_lobby.Sent("control.spin_wheel"));

        _lobby.Respond("spin_wheel", new ServerObject().PutInt("segment", 3).PutInt("coins", 200).PutLong("next_spin_at", InMs(TimeSpan.FromHours(4))));
        // The collect message comes while the wheel still turns, so the dialog has to be held back
        // until the stop.
        _lobby.Respond("show_collect", new ServerObject().PutInt("coins", 200));
        Assert.False(_lobby.Get<AcceptCoinsDialog>("AcceptCoinsDialog").IsShown);
        _lobby.RunFor(1.5);
        Assert.True(Wheel.IsSpinning);
        Assert.Equal("", _lobby.TextOf("SpinWheelController/Result"));

        _lobby.RunFor(1.6);

        Assert.False(Wheel.IsSpinning);
        // Five full turns and three segments: 5 × 360 + 3 × 45 = 1935 degrees.
        Assert.Equal(1935, Wheel.LastEndAngle);
        Assert.Equal(1935f, Wheel.wheel!.LocalRotation, 0.01f);
        Assert.Equal("You won 200 coins!", _lobby.TextOf("SpinWheelController/Result"));
        Assert.True(_lobby.Get<AcceptCoinsDialog>("AcceptCoinsDialog").IsShown);
        Assert.True(_lobby.Get<Button>("SpinWheelController/Spin").Interactable);
        // A click each time the wheel has moved more than a segment: at most one per 45 degrees.
        var ticks = _lobby.Played("sfx/wheel_tick");
        Assert.InRange(ticks, 20, 1935 / 45);
        // Some 3.1 seconds of the four hours have run, so the prefix pins the text to the last ten
        // seconds of 3:59 and leaves the exact second open.
        Assert.StartsWith("Next spin in 3:59:5", _lobby.TextOf("SpinWheelController/NextSpin"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_spin_the_server_refuses_leaves_the_wheel_still_and_tells_when_the_next_spin_comes()
    {
        OpenAndSpin();
        _lobby.WaitForSent("control.spin_wheel");

        _lobby.Respond("spin_wheel", new ServerObject().PutBool("fail", true).PutLong("next_spin_at", InMs(TimeSpan.FromMinutes(90))));

        Assert.False(Wheel.IsSpinning);
        Assert.Equal(0f, Wheel.wheel!.LocalRotation);
        Assert.Equal("Next spin in 1:30:00", _lobby.Game.ToastText);
        Assert.Equal("Next spin in 1:30:00", _lobby.TextOf("SpinWheelController/NextSpin"));
        Assert.True(_lobby.Get<Button>("SpinWheelController/Spin").Interactable);
        // 5400 - 60.5 leaves 5339.5 seconds, or 1:28:59.5, and the text expected is the whole
        // second above it.
        _lobby.RunFor(60.5);
        Assert.Equal("Next spin in 1:29:00", _lobby.TextOf("SpinWheelController/NextSpin"));
    }

    /// <summary>
    /// The ticker remembers the angle of its last click, so the order of the angles matters. In the
    /// first row 45 is exactly a segment and stays silent, 45.5 clicks, 91 clicks again (45.5
    /// further) and 135 does not (44 further).
    /// </summary>
    [Theory]
    [InlineData(new float[] { 10, 45, 45.5f, 60, 91, 135 }, new[] { false, false, true, false, true, false })]
    [InlineData(new float[] { 46, 92, 138, 184 }, new[] { true, true, true, true })]
    [InlineData(new float[] { 0, 0, 0 }, new[] { false, false, false })]
    public void The_wheel_clicks_when_it_has_moved_more_than_a_segment_since_the_last_click(float[] angles, bool[] clicks)
    {
        var ticker = new WheelTicker();
        Assert.Equal(clicks, angles.Select(ticker.Advance));
    }
}
