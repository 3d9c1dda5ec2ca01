using Ludo.Benchmarks.Table;

namespace Ludo.Client.Tests.Table;

[Collection(SharedContextsCollection.Name)]
public sealed class TableAfterTableTests
{
    /// <summary>
    /// The contexts outlive a table's engine. A table that ended with its host must take its systems
    /// off them, or their collectors keep every command entity the next table makes, and the
    /// context and its groups grow all game.
    /// </summary>
    [Fact]
    public void A_table_played_after_an_ended_one_gets_its_command_entities_back_for_reuse()
    {
        Contexts.ReplaceSharedInstance();
        using (var first = new PlayedTable(2, seed: 5))
        {
            PlayFrames(first, 1200);
        }

        using var second = new PlayedTable(2, seed: 6);
        PlayFrames(second, 1200);

        var network = Contexts.sharedInstance.network;
        Assert.Equal(0, network.retainedEntitiesCount);
        Assert.True(network.reusableEntitiesCount > 0, "no command entity was made and destroyed");
        Assert.Equal(0, Contexts.sharedInstance.ludo.retainedEntitiesCount);
    }

    private static void PlayFrames(PlayedTable table, int frames)
    {
        for (var i = 0; i < frames && !table.Over; i++)
        {
            table.Step();
        }
    }
}
