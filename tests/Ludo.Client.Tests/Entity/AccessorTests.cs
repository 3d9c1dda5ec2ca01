/*
 * Exercises the entity accessors and matchers of the three contexts: flags, single-value and
 * two-field components, the shared destroy flag and the cached matchers. Tests of reactions follow
 * one order: create the entity, attach a collector or a recording system, change the entity, then
 * run the system and look at its recorded runs. A flag set to the value it already has is silent,
 * while replacing a value triggers even when the value is the same object.
 */
using Ludo.Testing;
using Platform.Entities;

namespace Ludo.Client.Tests.Catalogue;

public sealed class AccessorTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so entities, groups and pools never
    /// carry over from one test to another.
    /// </summary>
    private readonly Contexts _contexts = new();

    [Fact]
    public void Setting_a_flag_to_its_current_value_announces_nothing()
    {
        var player = _contexts.ludo.CreateEntity();
        player.isPlayerTurn = true;
        // Created after the first assignment, so that change is not collected; listening to both
        // additions and removals would also catch a flag that is cleared and set again internally.
        var collector = _contexts.ludo.CreateCollector(LudoMatcher.PlayerTurn.AddedOrRemoved());

        player.isPlayerTurn = true;
        player.isPlayerTurn = true;

        Assert.Equal(0, collector.count);
        Assert.True(player.isPlayerTurn);
    }

    [Fact]
    public void A_flag_cleared_and_set_again_before_the_systems_run_is_handled_once()
    {
        var player = _contexts.ludo.CreateEntity();
        var system = new RecordingLudoSystem(_contexts.ludo.CreateCollector(LudoMatcher.PlayerTurn.Added()), entity => entity.isPlayerTurn);
        player.isPlayerTurn = true;

        // The collector now sees two additions with a removal between them, but holds the player
        // once. It is still flagged when the system runs, so it passes the filter and gives a
        // single run with a single entity.
        player.isPlayerTurn = false;
        player.isPlayerTurn = true;
        system.Execute();

        Assert.Equal([[player]], system.Runs);
    }

    [Fact]
    public void Replacing_the_tokens_with_the_very_same_list_triggers_again()
    {
        var tokens = new List<Token>();
        var player = _contexts.ludo.CreateEntity();
        player.AddLudoTokens(tokens);
        var system = new RecordingLudoSystem(_contexts.ludo.CreateCollector(LudoMatcher.LudoTokens.Added()), entity => entity.hasLudoTokens);

        // The system was attached after the add, so only this replacement can cause the run. It
        // matters for lists changed in place: handing the same list back is enough to announce the
        // change.
        player.ReplaceLudoTokens(tokens);
        system.Execute();

        Assert.Equal([[player]], system.Runs);
        Assert.Same(tokens, player.ludoTokens.Present().Value);
    }

    [Fact]
    public void Value_accessors_add_replace_read_and_remove_with_pooled_instances()
    {
        var player = _contexts.ludo.CreateEntity();
        player.AddPlayerChips(1000);
        // Kept to recognise the instance later. The replacement with 900 puts another instance in
        // its place and frees this one; the replacement with 800 takes it back from the pool.
        // After a single replacement the identity check below would fail.
        var first = player.playerChips;

        player.ReplacePlayerChips(900);
        player.ReplacePlayerChips(800);

        Assert.Same(first, player.playerChips);
        Assert.Equal(800, player.playerChips.Present().value);
        // A second add on an entity that already has the component throws instead of overwriting,
        // so callers have to use the replace method there.
        Assert.Throws<EntityException>(() => player.AddPlayerChips(1));
        player.RemovePlayerChips();
        Assert.False(player.hasPlayerChips);
        Assert.Null(player.playerChips);
    }

    [Fact]
    public void Kinds_with_two_fields_take_both_in_field_order()
    {
        var bet = _contexts.ludo.CreateEntity();
        var update = _contexts.network.CreateEntity();

        bet.AddPlayerBetCommand("p7", 250);
        update.AddDoubleVar("lag", 0.25);

        Assert.Equal(("p7", 250), (bet.playerBetCommand.Present().id, bet.playerBetCommand.Present().bet));
        Assert.Equal(("lag", 0.25), (update.doubleVar.Present().name, update.doubleVar.Present().value));
    }

    [Fact]
    public void The_destroy_flag_is_reached_alike_through_every_context()
    {
        // The flag has a different index in each context (login 0, ludo 15, network 8), so code
        // working through the interface must not assume one index.
        IDestroyEntity[] entities = [_contexts.login.CreateEntity(), _contexts.ludo.CreateEntity(), _contexts.network.CreateEntity()];

        foreach (var entity in entities)
        {
            entity.isDestroy = true;
        }

        Assert.All(entities, entity => Assert.True(entity.isDestroy));
        // The groups are asked for only after the flags are set, so they must take in entities
        // that already match. A count of 1 also shows that no context counts another's entity.
        Assert.Equal(1, _contexts.ludo.GetGroup(LudoMatcher.Destroy).count);
        Assert.Equal(1, _contexts.network.GetGroup(NetworkMatcher.Destroy).count);
        Assert.Equal(1, _contexts.login.GetGroup(LoginMatcher.Destroy).count);
    }

    [Fact]
    public void Generated_matchers_are_cached_named_and_combinable()
    {
        Assert.Same(LudoMatcher.Player, LudoMatcher.Player);
        Assert.Equal("AllOf(Player)", LudoMatcher.Player.ToString());
        Assert.Equal("AllOf(Player).NoneOf(Winner)", LudoMatcher.AllOf(LudoMatcher.Player).NoneOf(LudoMatcher.Winner).ToString());
        // The arguments come as index 12, then 5, yet the text lists Command first: it does not
        // follow argument order.
        Assert.Equal("AnyOf(Command, ObjectMessage)", NetworkMatcher.AnyOf(NetworkComponentsLookup.ObjectMessage, NetworkComponentsLookup.Command).ToString());
        // Repeated after the combinations above, to show that building on the cached matcher
        // leaves it unchanged.
        Assert.Equal("AllOf(Player)", LudoMatcher.Player.ToString());
    }
}
