using Ludo.GameServer.Metrics;
using Ludo.GameServer.Store;
using Ludo.GameServer.Table;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Metrics;

/// <summary>Recording sits on the path of every command and frame, with the server's exporter listening: it must not allocate.</summary>
/// <remarks>Alone, after the parallel tests: another server starting meanwhile would begin to listen to these instruments, and its first look at a label allocates.</remarks>
[Collection(MetricsPageCollection.Name)]
public class RecordingAllocationTests
{
    private const int Repeats = 1000;

    public static TheoryData<string> Recordings => [.. s_recordings.Keys];

    private static readonly Dictionary<string, Action<ServerMetrics>> s_recordings = new()
    {
        ["a connection opened and closed"] = metrics =>
        {
            metrics.ConnectionOpened();
            metrics.ConnectionClosed();
        },
        ["a table moving on"] = metrics => metrics.TableMoved(TablePhase.Running, TablePhase.Running),
        ["a roll and a move applied"] = metrics =>
        {
            metrics.RollApplied(TimeSpan.FromMilliseconds(3));
            metrics.MoveApplied(TimeSpan.FromSeconds(2));
        },
        ["a ledger change"] = metrics => metrics.LedgerChanged(CoinReasons.Payout, 200),
        ["a ledger change of an unknown reason"] = metrics => metrics.LedgerChanged("made-up", 5),
        ["a refused command"] = metrics => metrics.Refused(ServerMetrics.RefusalOf(Rules.Game.GameRejection.NotYourTurn)),
    };

    [Theory]
    [MemberData(nameof(Recordings))]
    public async Task Recording_allocates_nothing_once_its_labels_are_known(string recording)
    {
        await using var server = await RunningServer.StartAsync();
        var metrics = server.App.Services.GetRequiredService<ServerMetrics>();
        var record = s_recordings[recording];
        record(metrics);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Repeats; i++)
        {
            record(metrics);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
