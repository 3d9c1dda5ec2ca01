/*
 * Covers how component changes reach registered listeners. Listeners are themselves components on
 * entities, and a change is only collected when it happens; the listeners hear it when the event
 * systems execute. Each test therefore builds the event systems first, registers listeners,
 * changes entities, executes, and compares what the private listener classes at the end recorded.
 * The last test counts calls and allocated bytes instead.
 */
using Ludo.Testing;

namespace Ludo.Client.Tests.Catalogue;

public sealed class ListenerTests
{
    private readonly Contexts _contexts = new();

    [Fact]
    public void Any_target_listeners_hear_every_entity_with_the_value_at_the_event()
    {
        var events = new LudoEventSystems(_contexts);
        var heard = new List<string>();
        _contexts.ludo.CreateEntity().AddAnySlotListener(new SlotListener("a", heard));
        var first = _contexts.ludo.CreateEntity();
        var second = _contexts.ludo.CreateEntity();

        first.AddSlot(2);
        second.AddSlot(3);
        // The entity is already collected, so this second change before the run adds no further
        // announcement: three changes give two entries, in the order the entities were first
        // changed.
        first.ReplaceSlot(2);
        events.Execute();

        Assert.Equal(["a:2", "a:3"], heard);
    }

    [Fact]
    public void A_listener_removed_by_another_during_an_event_still_hears_it_but_not_the_next()
    {
        var events = new LudoEventSystems(_contexts);
        var heard = new List<string>();
        var first = _contexts.ludo.CreateEntity();
        var second = _contexts.ludo.CreateEntity();
        var victim = new SlotListener("victim", heard);
        // The callback runs while slot 1 is being announced, before the victim's turn. It runs
        // again for slot 2, when the victim is already gone, so removing an absent listener must
        // not throw.
        var remover = new SlotListener("remover", heard, () => second.RemoveAnySlotListener(victim));
        first.AddAnySlotListener(remover);
        second.AddAnySlotListener(victim);
        var player = _contexts.ludo.CreateEntity();

        player.AddSlot(1);
        events.Execute();
        player.ReplaceSlot(2);
        events.Execute();

        // "victim:1" shows that an announcement reaches the listeners registered when it began,
        // even those removed midway.
        Assert.Equal(["remover:1", "victim:1", "remover:2"], heard);
    }

    [Fact]
    public void A_listener_added_during_an_event_hears_from_the_next_event_on()
    {
        var events = new LudoEventSystems(_contexts);
        var heard = new List<string>();
        var listenerEntity = _contexts.ludo.CreateEntity();
        var late = new SlotListener("late", heard);
        var added = false;
        // The new listener joins the very list that is being announced to, which must neither
        // throw nor let it hear the current value. The local flag keeps the second announcement
        // from registering it again.
        listenerEntity.AddAnySlotListener(new SlotListener("early", heard, () =>
        {
            if (!added)
            {
                added = true;
                listenerEntity.AddAnySlotListener(late);
            }
        }));
        var player = _contexts.ludo.CreateEntity();

        player.AddSlot(1);
        events.Execute();
        player.ReplaceSlot(2);
        events.Execute();

        Assert.Equal(["early:1", "early:2", "late:2"], heard);
    }

    [Fact]
    public void Removing_the_last_listener_removes_the_component_but_keeps_the_entity()
    {
        var entity = _contexts.ludo.CreateEntity();
        var listener = new SlotListener("a", []);
        entity.AddAnySlotListener(listener);

        // By default, emptying the list takes the component off too, so the entity stops matching
        // groups for it. The entity itself stays alive, as it may carry other components.
        entity.RemoveAnySlotListener(listener);

        Assert.False(entity.hasAnySlotListener);
        Assert.True(entity.isEnabled);
        Assert.True(_contexts.ludo.HasEntity(entity));
    }

    [Fact]
    public void Keeping_an_emptied_list_is_possible_on_request()
    {
        var entity = _contexts.ludo.CreateEntity();
        var listener = new SlotListener("a", []);
        entity.AddAnySlotListener(listener);

        // With the component kept, having it no longer implies that there is a listener: code
        // reading the list must accept an empty one.
        entity.RemoveAnySlotListener(listener, removeComponentWhenEmpty: false);

        Assert.True(entity.hasAnySlotListener);
        Assert.Empty(entity.anySlotListener.value);
    }

    [Fact]
    public void Self_target_listeners_hear_only_their_own_entity()
    {
        var events = new LudoEventSystems(_contexts);
        var heard = new List<string>();
        var ann = _contexts.ludo.CreateEntity();
        var bob = _contexts.ludo.CreateEntity();
        ann.AddPlayerNameListener(new NameListener("ann-panel", heard));
        bob.AddPlayerNameListener(new NameListener("bob-panel", heard));

        ann.AddPlayerName("Ann");
        // An entity with a name but no listener must be passed over quietly. Bob is the opposite
        // case, a listener whose entity never changes, so only Ann's panel is heard.
        _contexts.ludo.CreateEntity().AddPlayerName("Nobody");
        events.Execute();

        Assert.Equal(["ann-panel:Ann"], heard);
    }

    [Fact]
    public void A_flag_event_is_announced_when_set_and_not_when_cleared()
    {
        var events = new LudoEventSystems(_contexts);
        var heard = new List<string>();
        _contexts.ludo.CreateEntity().AddAnyGameOverListener(new GameOverListener(heard));
        var room = _contexts.ludo.CreateEntity();

        room.isGameOver = true;
        events.Execute();
        // The second run has nothing to announce, as only setting the flag counts. Code that must
        // react to the clearing cannot rely on this event.
        room.isGameOver = false;
        events.Execute();

        Assert.Single(heard);
    }

    [Fact]
    public void The_event_lists_hold_their_systems_in_order()
    {
        // The order is part of the contract, since the systems announce in list order. It is
        // alphabetical by component name without the Any prefix, which is why PlayerName stands
        // between AnyHandId and AnyResetGame.
        Assert.Equal(
            ["AnyAssetEventSystem", "AnyGameOverEventSystem", "AnyGameStateEventSystem", "AnyHandIdEventSystem", "PlayerNameEventSystem", "PlayerProfilePicEventSystem", "AnyResetGameEventSystem", "AnyRoomBootEventSystem", "AnyRoomPotAmountEventSystem", "AnySlotEventSystem", "AnyStartCountDownEventSystem", "TimeoutsEventSystem"],
            new LudoEventSystems(_contexts).systems.Select(system => system.GetType().Name));
        Assert.Equal(
            ["AnyDoubleVarEventSystem", "AnyIntVarEventSystem", "AnyPingPongCommandEventSystem", "AnyServerArrayVarEventSystem", "AnyServerObjectVarEventSystem"],
            new NetworkEventSystems(_contexts).systems.Select(system => system.GetType().Name));
    }

    [Fact]
    public void Announcing_to_listeners_allocates_nothing_once_warm()
    {
        var events = new LudoEventSystems(_contexts);
        // One listener is registered on three entities, so each slot change calls it three times.
        // It only counts, because the string-building listener below would allocate and spoil the
        // measurement.
        var counter = new CountingListener();
        for (var i = 0; i < 3; i++)
        {
            _contexts.ludo.CreateEntity().AddAnySlotListener(counter);
        }

        var players = Enumerable.Range(0, 4).Select(_ => _contexts.ludo.CreateEntity()).ToArray();
        // The first replacement takes a fresh component, as the pool is still empty; from then on they circulate.
        Announce(players, events, 0);
        Announce(players, events, 1);

        // Only rounds 2 to 6 are measured. The entities, the listener lists and the first two
        // rounds lie outside the probe, so their setup cost is not counted.
        var allocated = AllocationProbe.BytesAllocatedBy(() =>
        {
            for (var round = 2; round <= 6; round++)
            {
                Announce(players, events, round);
            }
        });
        Assert.Equal(0, allocated);
        // Seven rounds (0 and 1 as warm-up, 2 to 6 measured) of 4 players and 3 registrations make
        // 84 calls. Without this check, zero bytes could also mean that nothing was announced.
        Assert.Equal(7 * 4 * 3, counter.Calls);
    }

    /// <summary>
    /// Changes all players before one execution, so a round announces each player once. The slot
    /// need not have been added before: round 0 uses the same replace call on entities without one.
    /// </summary>
    private static void Announce(LudoEntity[] players, LudoEventSystems events, int value)
    {
        foreach (var player in players)
        {
            player.ReplaceSlot(value);
        }

        events.Execute();
    }

    private sealed class CountingListener : IAnySlotListener
    {
        public int Calls { get; private set; }

        public void OnAnySlot(LudoEntity entity, int value) => Calls++;
    }

    /// <summary>
    /// Notes the value first and runs the callback second, so the record keeps the order of calls
    /// even when the callback adds or removes listeners. Several listeners share one list, and the
    /// name tells their entries apart.
    /// </summary>
    private sealed class SlotListener(string name, List<string> heard, Action? onHeard = null) : IAnySlotListener
    {
        public void OnAnySlot(LudoEntity entity, int value)
        {
            heard.Add($"{name}:{value}");
            onHeard?.Invoke();
        }
    }

    private sealed class NameListener(string name, List<string> heard) : IPlayerNameListener
    {
        public void OnPlayerName(LudoEntity entity, string? value) => heard.Add($"{name}:{value}");
    }

    private sealed class GameOverListener(List<string> heard) : IAnyGameOverListener
    {
        public void OnAnyGameOver(LudoEntity entity) => heard.Add("over");
    }
}
