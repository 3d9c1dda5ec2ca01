using System.Diagnostics.Metrics;
using Ludo.GameServer.Store;
using Ludo.GameServer.Table;
using Ludo.Rules.Game;

namespace Ludo.GameServer.Metrics;

/// <summary>
/// The server's own instruments, all on one meter named after the server. Every label comes from a closed set
/// (phases, reasons, steps) and is made once here, so recording allocates nothing and no user id reaches a label.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Ludo.GameServer";

    // From a quick answer to the whole turn time: the turn clock runs out at 15 s by default.
    private static readonly double[] s_turnBuckets = [0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2, 3, 5, 7.5, 10, 15, 30];
    private static readonly string[] s_knownReasons =
        [CoinReasons.Welcome, CoinReasons.Boot, CoinReasons.Payout, CoinReasons.Refund, CoinReasons.Spin, CoinReasons.Task, CoinReasons.Ad, CoinReasons.Share, CoinReasons.Purchase, CoinReasons.Unlock];

    private static readonly KeyValuePair<string, object?>[] s_refusalTags = Tags("reason", Enum.GetValues<CommandRefusal>().Select(Snake));
    private static readonly KeyValuePair<string, object?>[] s_phaseTags = Tags("phase", Enum.GetValues<TablePhase>().Select(phase => phase.ToString()));
    private static readonly KeyValuePair<string, object?>[] s_reasonTags = Tags("reason", [.. s_knownReasons, "other"]);
    private static readonly KeyValuePair<string, object?> s_rollTag = new("step", "roll");
    private static readonly KeyValuePair<string, object?> s_moveTag = new("step", "move");

    private readonly Counter<long> _connectionsOpened;
    private readonly Counter<long> _connectionsClosed;
    private readonly UpDownCounter<long> _connections;
    private readonly Histogram<double> _turnLatency;
    private readonly Counter<long> _ledgerChanges;
    private readonly Counter<long> _ledgerCoins;
    private readonly Counter<long> _refused;

    // Tables in each phase, moved by the tables themselves and read only when the gauge is collected.
    private readonly long[] _tables = new long[s_phaseTags.Length];

    public ServerMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _connectionsOpened = meter.CreateCounter<long>("ludo.connections.opened", "{connection}", "Game protocol connections accepted.");
        _connectionsClosed = meter.CreateCounter<long>("ludo.connections.closed", "{connection}", "Game protocol connections ended, for any reason.");
        _connections = meter.CreateUpDownCounter<long>("ludo.connections.current", "{connection}", "Game protocol connections open now.");
        meter.CreateObservableGauge("ludo.tables", ObserveTables, "{table}", "Tables by the phase of their hand; closed tables are not counted.");
        _turnLatency = meter.CreateHistogram("ludo.turn.latency", "s", "From the moment a player's step is due (the turn given, the die shown) to the server applying it.",
            tags: null, advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = s_turnBuckets });
        _ledgerChanges = meter.CreateCounter<long>("ludo.ledger.changes", "{change}", "Coin ledger rows committed, by reason.");
        _ledgerCoins = meter.CreateCounter<long>("ludo.ledger.coins", "{coin}", "Coins moved by committed ledger rows (either way), by reason.");
        _refused = meter.CreateCounter<long>("ludo.commands.refused", "{command}", "Commands and frames the server refused, by reason.");
    }

    public void ConnectionOpened()
    {
        _connectionsOpened.Add(1);
        _connections.Add(1);
    }

    public void ConnectionClosed()
    {
        _connectionsClosed.Add(1);
        _connections.Add(-1);
    }

    /// <summary>A table came into <paramref name="entered"/> from <paramref name="left"/> (null for a new table).</summary>
    public void TableMoved(TablePhase? left, TablePhase entered)
    {
        if (left is { } old)
        {
            Interlocked.Decrement(ref _tables[(int)old]);
        }
        // A closed table takes nobody and is gone from the directory; counting it would only grow.
        if (entered != TablePhase.Closed)
        {
            Interlocked.Increment(ref _tables[(int)entered]);
        }
    }

    public void RollApplied(TimeSpan sinceDue) => _turnLatency.Record(sinceDue.TotalSeconds, s_rollTag);

    public void MoveApplied(TimeSpan sinceDue) => _turnLatency.Record(sinceDue.TotalSeconds, s_moveTag);

    /// <summary><paramref name="rows"/> committed ledger rows of <paramref name="coins"/> each (negative when taken).</summary>
    public void LedgerChanged(string reason, long coins, int rows = 1)
    {
        // A reason outside the known set is counted, but under one label, so no caller can grow the set.
        var tag = s_reasonTags[Array.IndexOf(s_knownReasons, reason) is var known and >= 0 ? known : s_knownReasons.Length];
        _ledgerChanges.Add(rows, tag);
        _ledgerCoins.Add(Math.Abs(coins) * rows, tag);
    }

    public void Refused(CommandRefusal reason) => _refused.Add(1, s_refusalTags[(int)reason]);

    /// <summary>The refusal of a roll or move the rules did not allow.</summary>
    public static CommandRefusal RefusalOf(GameRejection rejection) => rejection switch
    {
        GameRejection.NotYourTurn => CommandRefusal.NotYourTurn,
        GameRejection.NotTimeToRoll => CommandRefusal.NotTimeToRoll,
        GameRejection.NotTimeToMove => CommandRefusal.NotTimeToMove,
        GameRejection.TokenNotHinted => CommandRefusal.TokenNotHinted,
        GameRejection.GameOver => CommandRefusal.GameOver,
        _ => CommandRefusal.UnknownPlayer,
    };

    private IEnumerable<Measurement<long>> ObserveTables()
    {
        for (var phase = 0; phase < _tables.Length; phase++)
        {
            if (phase != (int)TablePhase.Closed)
            {
                yield return new Measurement<long>(Interlocked.Read(ref _tables[phase]), s_phaseTags[phase]);
            }
        }
    }

    private static KeyValuePair<string, object?>[] Tags(string key, IEnumerable<string> values) =>
        [.. values.Select(value => new KeyValuePair<string, object?>(key, value))];

    private static string Snake(CommandRefusal reason) =>
        string.Concat(reason.ToString().Select((c, i) => char.IsUpper(c) && i > 0 ? $"_{char.ToLowerInvariant(c)}" : char.ToLowerInvariant(c).ToString()));
}
