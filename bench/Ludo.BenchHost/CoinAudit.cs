using System.Globalization;
using Ludo.GameServer.Store;
using Microsoft.Data.Sqlite;

namespace Ludo.BenchHost;

/// <summary>
/// The coins of a server's SQLite file at one moment: balances plus open pots, and every ledger row summed by reason.
/// Read in one transaction, so a pot paid out meanwhile counts once.
/// </summary>
public sealed record CoinAudit(long InPlay, IReadOnlyDictionary<string, long> ByReason)
{
    /// <summary>Coins that entered the game (welcome coins and every other reward).</summary>
    public long Created => CoinReasons.Rewards.Sum(Delta);

    /// <summary>Coins that left the game through the shop.</summary>
    public long Spent => -CoinReasons.Spending.Sum(Delta);

    /// <summary>Rows under a reason that is neither a reward, a spending nor a move between a balance and a pot.</summary>
    public IEnumerable<string> UnknownReasons => ByReason.Keys.Except(CoinReasons.Rewards).Except(CoinReasons.Spending)
        .Except([CoinReasons.Boot, CoinReasons.Payout, CoinReasons.Refund]);

    public long Delta(string reason) => ByReason.GetValueOrDefault(reason);

    public static async Task<CoinAudit> ReadAsync(string databasePath, CancellationToken cancellationToken)
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        await using var transaction = connection.BeginTransaction(deferred: true);
        await using var inPlay = connection.CreateCommand();
        inPlay.Transaction = transaction;
        inPlay.CommandText = """
            SELECT (SELECT COALESCE(SUM(coins), 0) FROM accounts)
                 + (SELECT COALESCE(SUM(pot), 0) FROM hands WHERE closed_at IS NULL);
            """;
        var total = (long)(await inPlay.ExecuteScalarAsync(cancellationToken))!;
        await using var byReason = connection.CreateCommand();
        byReason.Transaction = transaction;
        byReason.CommandText = "SELECT reason, SUM(delta) FROM coin_ledger GROUP BY reason ORDER BY reason;";
        var sums = new Dictionary<string, long>(StringComparer.Ordinal);
        await using (var reader = await byReason.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                sums[reader.GetString(0)] = reader.GetInt64(1);
            }
        }
        return new CoinAudit(total, sums);
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"in play (balances + open pots) {InPlay}; ledger by reason: {string.Join(", ", ByReason.Select(pair => $"{pair.Key} {pair.Value:+#;-#;0}"))}");
}
