using Ludo.Testing;
using Platform.Rendering;

namespace Ludo.Client.Tests.Table;

[Collection(SharedContextsCollection.Name)]
public sealed class TableSteadyFrameTests
{
    [Fact]
    public void A_robot_table_waiting_for_the_player_allocates_nothing_per_frame()
    {
        using var table = new TableSceneFixture(offline: true, robots: true, seats: 4);
        var list = new DrawList(8);
        // Seat 0 is the player's: once the table has settled, nothing happens until the die is tapped,
        // while the characters, the dice indicator and the turn highlight keep animating.
        for (var i = 0; i < 300; i++)
        {
            table.Step();
            table.Host.Engine.BuildDrawList(list);
        }

        var allocated = AllocationProbe.BytesAllocatedBy(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                table.Step();
                table.Host.Engine.BuildDrawList(list);
            }
        });

        Assert.True(list.Count > 40, $"only {list.Count} things are drawn");
        Assert.Equal(0, allocated);
    }
}
