using Ludo.Benchmarks.Table;
using Common;
using Platform;

namespace Ludo.Client.Tests.Table;

[Collection(SharedContextsCollection.Name)]
public sealed class TableAfterTableTests
{
    /// <summary>
    /// The contexts outlive a table's engine. A table that ended with its engine must take its systems
    /// off them, or their collectors keep every command entity the next table makes, and the
    /// context and its groups grow all game.
    /// </summary>
    [Fact]
    public void A_table_played_after_one_whose_engine_ended_gets_its_command_entities_back_for_reuse()
    {
        Contexts.ReplaceSharedInstance();
        var previousOffline = GameData.Offline;
        try
        {
            using (var ended = new HeadlessHost())
            {
                GameData.PlayWithRobot(2);
                GameScenes.Register(ended.Engine);
                ended.LoadScene(SceneNames.Ludo);
                ended.Step(PlayedTable.Frame);
            }

            var network = Contexts.sharedInstance.network;
            using var table = new PlayedTable(2, seed: 6);
            for (var frame = 0; frame < 1200 && !table.Over; frame++)
            {
                table.Step();
                Assert.Equal(0, network.retainedEntitiesCount);
            }
            Assert.True(network.reusableEntitiesCount > 0, "no command entity was made and destroyed");
        }
        finally
        {
            GameData.Offline = previousOffline;
        }
    }
}
