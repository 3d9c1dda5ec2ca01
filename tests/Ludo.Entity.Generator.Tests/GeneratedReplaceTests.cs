/*
 * Pins down when a generated replace may overwrite the component in place. A collector alone
 * permits it, while a handler on OnEntityUpdated, on any group the component belongs to, forces a
 * separate instance. The tests tell the cases apart by comparing references, or by reading the
 * previous value inside the handler. Entity indices are covered too, since they must drop the old
 * key when a value is replaced.
 */
using Ludo.Entity.Generator.Tests.Catalogue;
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests;

/// <summary>
/// The generated replace fills the entity's own component when nobody can read the replaced values, and a
/// spare one when a group announces replacements, so that its listeners still see both sets of values.
/// </summary>
public sealed class GeneratedReplaceTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so groups and handlers
    /// do not carry over.
    /// </summary>
    private readonly GameContext _context = new();

    [Fact]
    public void A_replace_nobody_listens_to_changes_the_entity_s_own_component_and_is_still_collected()
    {
        var collector = _context.CreateCollector(GameMatcher.Score);
        var entity = _context.CreateEntity();
        entity.AddScore(1);
        var own = entity.score;
        // Adding the score was collected as well; clearing here means the count of 1 below can
        // only come from the replace.
        collector.ClearCollectedEntities();

        entity.ReplaceScore(2);

        Assert.Same(own, entity.score);
        Assert.Equal(2, entity.score!.value);
        Assert.Equal(1, collector.count);
    }

    [Fact]
    public void An_update_listener_sees_the_replaced_values_intact_until_it_stops_listening()
    {
        var group = _context.GetGroup(GameMatcher.Score);
        var heard = new List<(int Previous, int Replacement)>();
        // The values are copied out during the call, because the component objects may be reused
        // afterwards.
        GroupUpdated<GameEntity> listener = (_, _, _, previous, replacement) =>
            heard.Add((((ScoreComponent)previous).value, ((ScoreComponent)replacement).value));
        group.OnEntityUpdated += listener;
        var entity = _context.CreateEntity();
        entity.AddScore(1);
        var first = entity.score;

        entity.ReplaceScore(2);
        group.OnEntityUpdated -= listener;
        var second = entity.score;
        // Nobody listens any more, so this replace writes 3 into the instance that already held 2.
        entity.ReplaceScore(3);

        Assert.Equal([(1, 2)], heard);
        Assert.NotSame(first, second);
        Assert.Same(second, entity.score);
        Assert.Equal(3, entity.score!.value);
    }

    [Fact]
    public void An_entity_index_follows_replaced_keys()
    {
        // The key is read from the component handed over, or from the entity when there is none.
        // An in-place write would hide the old key 1, and the entity would stay listed under it.
        var index = new PrimaryEntityIndex<GameEntity, int>(
            "Score",
            _context.GetGroup(GameMatcher.Score),
            (entity, component) => ((ScoreComponent?)component ?? entity.score!).value);
        var entity = _context.CreateEntity();
        entity.AddScore(1);

        entity.ReplaceScore(2);

        Assert.Null(index.GetEntity(1));
        Assert.Same(entity, index.GetEntity(2));
    }

    [Fact]
    public void A_listener_on_a_wider_group_keeps_replaces_of_its_kinds_off_the_entity_s_own_component()
    {
        var heard = new List<int>();
        // The handler sits on the group for Score and Name together, not on Score alone. An
        // in-place write would make it record 2 instead of 1; -1 would mean another kind was
        // replaced.
        _context.GetGroup(GameMatcher.AllOf(GameMatcher.Score, GameMatcher.Name)).OnEntityUpdated +=
            (_, _, _, previous, _) => heard.Add(previous is ScoreComponent score ? score.value : -1);
        var entity = _context.CreateEntity();
        entity.AddScore(1);
        entity.AddName("Ann");

        entity.ReplaceScore(2);

        Assert.Equal([1], heard);
    }

    [Fact]
    public void A_listener_that_stops_leaves_the_replaced_values_intact_for_another_group_still_listening()
    {
        var heard = new List<int>();
        GroupUpdated<GameEntity> narrow = (_, _, _, _, _) => { };
        _context.GetGroup(GameMatcher.Score).OnEntityUpdated += narrow;
        _context.GetGroup(GameMatcher.AllOf(GameMatcher.Score, GameMatcher.Name)).OnEntityUpdated +=
            (_, _, _, previous, _) => heard.Add(((ScoreComponent)previous).value);
        var entity = _context.CreateEntity();
        entity.AddScore(1);
        entity.AddName("Ann");

        _context.GetGroup(GameMatcher.Score).OnEntityUpdated -= narrow;
        // The handler is already gone, so this second removal must have no effect. Were it counted
        // as another listener leaving, the wider group's handler could be overlooked and see
        // overwritten values.
        _context.GetGroup(GameMatcher.Score).OnEntityUpdated -= narrow;
        entity.ReplaceScore(2);
        entity.ReplaceScore(3);

        // Each entry is the value before its replace: 1 before 2, then 2 before 3.
        Assert.Equal([1, 2], heard);
    }
}
