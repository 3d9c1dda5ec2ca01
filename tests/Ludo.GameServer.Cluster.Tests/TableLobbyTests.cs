/*
 * Checks that the lobby grain hands out rising table numbers even when it is deactivated and has
 * to read its stored state again.
 */
using Ludo.GameServer.Cluster.Grains;
using Orleans.Runtime;

namespace Ludo.GameServer.Cluster.Tests;

public sealed class TableLobbyTests : IAsyncLifetime
{
    private ClusterSilos _silos = null!;

    public async Task InitializeAsync() => _silos = await ClusterSilos.StartAsync();

    public async Task DisposeAsync() => await _silos.DisposeAsync();

    [Fact]
    public async Task Table_numbers_are_never_given_twice_when_the_lobby_starts_again_from_its_stored_reservation()
    {
        var grains = _silos.Cluster.GrainFactory;
        var given = new List<long>();
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 5; i++)
            {
                given.Add(await grains.GetGrain<ITableLobbyGrain>(0).NewNumberAsync());
            }
            // Every idle activation goes, the lobby among them: the next call reads its state afresh.
            await grains.GetGrain<IManagementGrain>(0).ForceActivationCollection(TimeSpan.Zero);
        }

        Assert.Equal(given.Count, given.Distinct().Count());
        // Together with the check for duplicates this means strictly rising over all 15 numbers.
        // Gaps are allowed, so numbers that were reserved but not given out before a restart may
        // be skipped.
        Assert.Equal(given.Order(), given);
    }
}
