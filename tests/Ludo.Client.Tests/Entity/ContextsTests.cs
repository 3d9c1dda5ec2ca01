/*
 * Checks the set of contexts as a whole: the shared instance, the reset, and the lookup of players
 * by id. The lookup has to follow the component through adding, replacing, entity destruction and
 * reset, and it belongs to one set of contexts, not to the process.
 */
namespace Ludo.Client.Tests.Catalogue;

public sealed class ContextsTests
{
    [Fact]
    public void The_shared_instance_is_made_once_and_lists_login_ludo_network()
    {
        var contexts = Contexts.sharedInstance;

        Assert.Same(contexts, Contexts.sharedInstance);
        Assert.Equal<object>([contexts.login, contexts.ludo, contexts.network], contexts.allContexts);
    }

    [Fact]
    public void Reset_empties_every_context_and_restarts_creation_indices()
    {
        var contexts = new Contexts();
        contexts.login.CreateEntity();
        contexts.ludo.CreateEntity().AddPlayerId("0");
        contexts.network.SetSceneToLoad("Ludo");

        contexts.Reset();

        Assert.All(contexts.allContexts, context => Assert.Equal(0, context.count));
        // Creation indices start again at 0, so an index remembered from before a reset may later
        // belong to a different entity.
        Assert.Equal(0, contexts.ludo.CreateEntity().creationIndex);
        Assert.Null(contexts.ludo.GetEntityWithPlayerId("0"));
    }

    [Fact]
    public void Players_are_found_by_id_and_unknown_or_destroyed_ids_give_null()
    {
        var ludo = new Contexts().ludo;
        var zero = ludo.CreateEntity();
        zero.AddPlayerId("0");
        var one = ludo.CreateEntity();
        one.AddPlayerId("1");

        Assert.Same(zero, ludo.GetEntityWithPlayerId("0"));
        Assert.Same(one, ludo.GetEntityWithPlayerId("1"));
        Assert.Null(ludo.GetEntityWithPlayerId("7"));
        // A null id is an ordinary miss, not an error.
        Assert.Null(ludo.GetEntityWithPlayerId(null));

        // Replacing the id must drop the old key as well as add the new one; otherwise "1" would
        // still lead to this player.
        one.ReplacePlayerId("5");
        Assert.Null(ludo.GetEntityWithPlayerId("1"));
        Assert.Same(one, ludo.GetEntityWithPlayerId("5"));

        zero.Destroy();
        Assert.Null(ludo.GetEntityWithPlayerId("0"));
    }

    [Fact]
    public void Each_contexts_instance_has_its_own_player_id_index()
    {
        var first = new Contexts();
        var second = new Contexts();
        // The same id would be found through the second instance if the index were static.
        first.ludo.CreateEntity().AddPlayerId("0");

        Assert.NotNull(first.ludo.GetEntityWithPlayerId("0"));
        Assert.Null(second.ludo.GetEntityWithPlayerId("0"));
    }
}
