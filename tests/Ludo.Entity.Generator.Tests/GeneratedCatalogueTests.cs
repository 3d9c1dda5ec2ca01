/*
 * Checks the code generated from the Catalogue components by using it as a game would. The first
 * tests compare the lookup tables with the indices declared in the attributes, and later ones
 * drive the entity accessors, flags and unique components. The last two cover the event systems:
 * their order, and the delivery of changes to a recording listener when they are executed. Each
 * test makes its own contexts, so nothing is shared between them.
 */
using Ludo.Entity.Generator.Tests.Catalogue;
using Ludo.Testing;
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests;

public sealed class GeneratedCatalogueTests
{
    /// <summary>
    /// The eleven cases cover indices 0 to 10 without a gap. Listener kinds take the listenerIndex
    /// of their event: Score declares 1 and its listener 0, so AnyScoreListener comes first.
    /// </summary>
    [Theory]
    [InlineData("AnyScoreListener", GameComponentsLookup.AnyScoreListener, 0)]
    [InlineData("Score", GameComponentsLookup.Score, 1)]
    [InlineData("Seat", GameComponentsLookup.Seat, 2)]
    [InlineData("Table", GameComponentsLookup.Table, 3)]
    [InlineData("Turn", GameComponentsLookup.Turn, 4)]
    [InlineData("Name", GameComponentsLookup.Name, 5)]
    [InlineData("NameListener", GameComponentsLookup.NameListener, 6)]
    [InlineData("AnyFinishedListener", GameComponentsLookup.AnyFinishedListener, 7)]
    [InlineData("Finished", GameComponentsLookup.Finished, 8)]
    [InlineData("Bet", GameComponentsLookup.Bet, 9)]
    [InlineData("Done", GameComponentsLookup.Done, 10)]
    public void Indices_come_from_the_declarations_including_listener_kinds(string name, int constant, int declared)
    {
        Assert.Equal(declared, constant);
        Assert.Equal(name, GameComponentsLookup.componentNames[declared]);
        Assert.Equal(name + "Component", GameComponentsLookup.componentTypes[declared].Name);
        Assert.Equal(11, GameComponentsLookup.TotalComponents);
    }

    /// <summary>
    /// Bet is 9 and Done is 10 in Game but 1 and 2 in Link, so an index is only meaningful together
    /// with its context.
    /// </summary>
    [Theory]
    [InlineData("Base", LinkComponentsLookup.Base, 0)]
    [InlineData("Bet", LinkComponentsLookup.Bet, 1)]
    [InlineData("Done", LinkComponentsLookup.Done, 2)]
    public void A_kind_in_several_contexts_takes_each_context_s_own_index(string name, int constant, int declared)
    {
        Assert.Equal(declared, constant);
        Assert.Equal(name, LinkComponentsLookup.componentNames[declared]);
        Assert.Equal(3, new LinkContext().totalComponents);
    }

    [Fact]
    public void Accessors_fill_every_field_in_order()
    {
        var entity = new GameContext().CreateEntity();

        // The arguments follow the order of the fields in BetComponent, id and then bet, so
        // reordering those fields changes the generated signature.
        entity.AddBet("p1", 50);
        entity.ReplaceBet("p2", 70);

        Assert.True(entity.hasBet);
        Assert.Equal(("p2", 70), (entity.bet.id, entity.bet.bet));
        entity.RemoveBet();
        Assert.False(entity.hasBet);
        // Reading a removed component gives null and does not throw.
        Assert.Null(entity.bet);
    }

    [Fact]
    public void Flags_share_one_instance_per_entity_type_when_the_pool_is_empty()
    {
        var context = new GameContext();
        var first = context.CreateEntity();
        var second = context.CreateEntity();

        first.isTurn = true;
        second.isTurn = true;

        // Both entities are new and nothing has been pooled yet, so the two flags must come from
        // one shared instance.
        Assert.Same(first.GetComponent(GameComponentsLookup.Turn), second.GetComponent(GameComponentsLookup.Turn));
        Assert.IsType<TurnComponent>(first.GetComponent(GameComponentsLookup.Turn));
    }

    [Fact]
    public void The_unique_failure_names_the_kind_and_the_context()
    {
        var context = new GameContext();
        context.SetSeat(1);

        var failure = Assert.Throws<EntityException>(() => context.SetSeat(2));

        Assert.Equal("Could not set Seat!\nGame already has an entity with SeatComponent!", failure.Message);
        Assert.Equal("You should check if the context already has a seatEntity before setting it or use context.ReplaceSeat().", failure.Hint);
        // The refused second call must leave the first value, 1, in place.
        Assert.Equal(1, context.seat.Present().value);
    }

    [Fact]
    public void A_unique_flag_creates_and_destroys_its_entity()
    {
        var context = new GameContext();

        context.isTable = true;
        var entity = context.tableEntity;
        // Setting the flag again must change nothing; a second entity would make the count below
        // 2.
        context.isTable = true;

        Assert.NotNull(entity);
        Assert.Equal(1, context.count);
        context.isTable = false;
        // Clearing the flag destroys the whole entity, not just its component, so the reference
        // held here is no longer enabled.
        Assert.False(entity.isEnabled);
        Assert.Null(context.tableEntity);
    }

    [Fact]
    public void Event_systems_are_listed_in_the_order_of_their_component_indices()
    {
        var systems = new GameEventSystems(new GameContext()).systems.Select(system => system.GetType().Name);

        // The components have indices 1, 5 and 8. Name listens to its own entity only, so its
        // system has no Any prefix.
        Assert.Equal(["AnyScoreEventSystem", "NameEventSystem", "AnyFinishedEventSystem"], systems);
    }

    [Fact]
    public void Self_and_flag_events_reach_their_listeners_with_the_values()
    {
        var context = new GameContext();
        var events = new GameEventSystems(context);
        var heard = new List<string>();
        var listener = new Listener(heard);
        var player = context.CreateEntity();
        player.AddNameListener(listener);
        var other = context.CreateEntity();
        // This entity listens for its own name, which never changes, so the shared listener must
        // hear Ann once and not twice.
        other.AddNameListener(listener);
        // An Any listener may sit on a different entity from the one that changes.
        context.CreateEntity().AddAnyFinishedListener(listener);

        player.AddName("Ann");
        player.isFinished = true;
        // Both changes are made before the systems run, and the expected order follows the
        // systems, with Name before Finished.
        events.Execute();

        Assert.Equal(["name Ann", "finished"], heard);
    }

    /// <summary>
    /// Both callbacks write to one list, so the assertion checks their order as well as their
    /// values.
    /// </summary>
    private sealed class Listener(List<string> heard) : INameListener, IAnyFinishedListener
    {
        public void OnName(GameEntity entity, string? value) => heard.Add($"name {value}");

        public void OnAnyFinished(GameEntity entity) => heard.Add("finished");
    }
}
