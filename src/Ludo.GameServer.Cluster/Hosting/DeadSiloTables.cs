using Ludo.GameServer.Cluster.Grains;
using Ludo.GameServer.Cluster.Postgres;

namespace Ludo.GameServer.Cluster.Hosting;

/// <summary>
/// Wakes the tables a dead silo left behind, as soon as the cluster declares it dead, so that their hands are
/// refunded and the players still connected elsewhere are told without anyone touching the table. It follows
/// the membership rather than a reminder per table: a reminder fires no sooner than its period (a minute at
/// the least) after the silo that owned its range died, and costs a row write for every table that opens;
/// the membership says within a probe or two which silo is gone, and the table's stored state says which
/// silo opened it. A table stores its seats and phase from its count-down on, before it takes any boot, so
/// every table with coins in play is found there. Open pots are no guide: a node's private rooms name their
/// hands in the shared ledger like the cluster's tables.
/// </summary>
public sealed class DeadSiloTables(
    IClusterMembershipService membership,
    ILocalSiloDetails localSilo,
    IGrainFactory grains,
    StoredTables stored,
    ILogger<DeadSiloTables> logger) : BackgroundService
{
    private const int WakeAttempts = 10;
    private const int TablesAtOnce = 16;
    private static readonly TimeSpan s_wakeRetry = TimeSpan.FromSeconds(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var swept = new HashSet<SiloAddress>();
        var first = true;
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken).ConfigureAwait(false))
            {
                var dead = snapshot.Members.Values.Where(member => member.Status == SiloStatus.Dead).Select(member => member.SiloAddress).ToList();
                // The first view sweeps too: a cluster that stopped whole left its tables with no silo to declare dead.
                if (!first && dead.All(swept.Contains))
                {
                    continue;
                }
                first = false;
                swept.UnionWith(dead);
                if (IsSweeper(snapshot))
                {
                    await SweepAsync(snapshot, stoppingToken).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The node stops.
        }
    }

    /// <summary>One silo sweeps for all: the active one with the lowest address, as every silo of the same view agrees.</summary>
    private bool IsSweeper(ClusterMembershipSnapshot snapshot) =>
        snapshot.Members.Values.Where(member => member.Status == SiloStatus.Active).Select(member => member.SiloAddress).Order().FirstOrDefault() is { } sweeper
        && sweeper.Equals(localSilo.SiloAddress);

    private async Task SweepAsync(ClusterMembershipSnapshot snapshot, CancellationToken cancellationToken)
    {
        try
        {
            var living = snapshot.Members.Values.Where(member => member.Status != SiloStatus.Dead).Select(member => member.SiloAddress.ToString()).ToHashSet(StringComparer.Ordinal);
            var tables = await stored.ReadAllAsync(cancellationToken).ConfigureAwait(false);
            var left = tables.Where(table => table.Open && !living.Contains(table.Silo)).Select(table => table.Number).ToList();
            if (left.Count == 0)
            {
                return;
            }
            logger.LogWarning("Waking {Tables} tables left behind by dead silos (membership version {Version})", left.Count, snapshot.Version.Value);
            await Parallel.ForEachAsync(
                left,
                new ParallelOptions { MaxDegreeOfParallelism = TablesAtOnce, CancellationToken = cancellationToken },
                async (number, token) => await WakeAsync(number, token).ConfigureAwait(false)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            logger.LogError(e, "Could not wake the tables of dead silos; the next membership change or a player who touches one wakes them");
        }
    }

    /// <summary>
    /// Calls the table until it answers: right after the declaration a call may still be routed to the dead
    /// silo, until this silo's directory has let go of its activations.
    /// </summary>
    private async Task WakeAsync(long number, CancellationToken cancellationToken)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await grains.GetGrain<ITableGrain>(number).WakeAsync().ConfigureAwait(false);
                return;
            }
            catch (Exception e) when (attempt < WakeAttempts && !cancellationToken.IsCancellationRequested)
            {
                logger.LogInformation("table-{Table} did not answer yet (try {Attempt}): {Reason}", number, attempt, e.Message);
                await Task.Delay(s_wakeRetry, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (!cancellationToken.IsCancellationRequested)
            {
                logger.LogError(e, "Could not wake table-{Table} of a dead silo; a player who touches it wakes it", number);
                return;
            }
        }
    }
}
