/*
 * Checks that rolls are counted per face and player, that a capture goes to the player who rolled
 * last, and that counting for four seats allocates nothing.
 */
using Ludo.Testing;

namespace Ludo.Client.Tests.Table.Hud;

public sealed class TableStatisticsTests
{
    [Fact]
    public void Faces_and_captures_count_per_player_without_allocating_for_the_seats_of_a_table()
    {
        var statistics = new TableStatistics();
        string[] players = ["a", "b", "c", "d"];

        var allocated = AllocationProbe.BytesAllocatedBy(() =>
        {
            foreach (var player in players)
            {
                statistics.RecordRoll(player, 6);
            }
            statistics.RecordRoll("b", 3);
            statistics.RecordCapture();
            // A seven is no face and leaves b as the last roller, so the second capture also goes
            // to b.
            statistics.RecordRoll("c", 7);
            statistics.RecordCapture();
        });

        Assert.Equal(0, allocated);
        Assert.Equal([0, 0, 1, 0, 0, 1], statistics.For("b").FaceCounts);
        Assert.Equal(2, statistics.For("b").Captures);
        Assert.Equal((1, 0), (statistics.For("d").FaceCounts[5], statistics.For("d").Captures));
        // A player who never rolled reads as zeros.
        Assert.Equal((0, 0), (statistics.For("e").Rolls, statistics.For("e").Captures));
    }
}
