/*
 * Checks how ServerCommonSystem passes server events from the network client to listeners. The
 * constructor puts an in-memory client into fresh contexts, builds the system on them and records
 * the command of each extension response in a shared list. The tests raise events on the client,
 * call Execute once per simulated frame and compare that list, so what matters is which call
 * delivers an event.
 */
using Common;
using Ludo.Protocol;
using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Network;

namespace Ludo.Client.Tests.Server;

public sealed class ServerCommonSystemTests
{
    private readonly Contexts _contexts = new();
    private readonly InMemoryGameServerClient _client = new();
    private readonly ServerCommonSystem _system;
    private readonly List<string> _heard = [];

    public ServerCommonSystemTests()
    {
        _contexts.network.SetConnection(_client);
        _system = new ServerCommonSystem(_contexts);
        _client.AddEventListener(ServerEventType.ExtensionResponse, e => _heard.Add(e.Command!));
    }

    private static ServerEvent Response(string command) =>
        new(ServerEventType.ExtensionResponse) { Command = command, Parameters = new ServerObject() };

    [Fact]
    public void Queued_events_reach_their_listeners_only_in_the_frame_step_and_each_only_once()
    {
        _client.Raise(Response("sync_profile"));
        _client.Raise(Response("show_collect"));
        Assert.Empty(_heard);

        _system.Execute();
        // The second call would add the commands again if the first had left them queued.
        _system.Execute();

        Assert.Equal(["sync_profile", "show_collect"], _heard);
    }

    [Fact]
    public void An_event_raised_while_events_are_handed_out_waits_for_the_next_frame()
    {
        _client.AddEventListener(ServerEventType.ExtensionResponse, e =>
        {
            if (e.Command == "first")
            {
                // Raised from inside a listener, so the queue grows while Execute is handing
                // events out.
                _client.Raise(Response("second"));
            }
        });
        _client.Raise(Response("first"));

        _system.Execute();
        Assert.Equal(["first"], _heard);
        _system.Execute();
        Assert.Equal(["first", "second"], _heard);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_events_after_it_come_in_the_next_frame()
    {
        _client.AddEventListener(ServerEventType.PingPong, _ => throw new InvalidOperationException("broken"));
        _client.Raise(new ServerEvent(ServerEventType.PingPong) { Lag = 30 });
        _client.Raise(Response("after"));
        using var log = Log.BeginCapture();

        _system.Execute();
        Assert.Single(log.At(LogLevel.Error));
        // The throw ends this frame's hand-out: "after" stays queued and is not lost.
        Assert.Empty(_heard);

        _system.Execute();
        Assert.Equal(["after"], _heard);
    }

    [Fact]
    public void Tear_down_drops_every_listener_so_the_next_scene_hears_nothing_of_this_one()
    {
        _system.TearDown();
        _client.Raise(Response("room_joined"));

        _system.Execute();

        Assert.Equal(0, _client.ListenerCount);
        Assert.Empty(_heard);
    }

    [Fact]
    public void Without_a_connection_both_steps_do_nothing()
    {
        var system = new ServerCommonSystem(new Contexts());

        system.Execute();
        system.TearDown();

        // The system was built on its own empty contexts, so the one listener added in the
        // constructor must survive its tear-down.
        Assert.Equal(1, _client.ListenerCount);
    }
}
