namespace Ludo.GameServer.Economy;

/// <summary>
/// The economy's stored side. Every call that moves coins is one transaction that writes the ledger row with its
/// reason and an idempotency key together with whatever else the change records, so a repeat never pays twice and
/// a balance never goes below zero. Days are UTC days of the server's clock.
/// </summary>
public interface IEconomyStore
{
    /// <summary>Pays <paramref name="prize"/> unless the account spun less than <paramref name="cooldown"/> ago.</summary>
    Task<SpinOutcome> SpinAsync(string accountId, int prize, TimeSpan cooldown, CancellationToken cancellationToken = default);

    /// <summary>When the account may spin next (now or earlier when it may spin at once).</summary>
    Task<DateTimeOffset> NextSpinAtAsync(string accountId, TimeSpan cooldown, CancellationToken cancellationToken = default);

    /// <summary>Today's counts of the account and the tasks it collected today.</summary>
    Task<DailyState> TodayAsync(string accountId, CancellationToken cancellationToken = default);

    /// <summary>Pays the task's reward once today, when today's count has reached its target.</summary>
    Task<RewardOutcome> CollectTaskAsync(string accountId, DailyTask task, CancellationToken cancellationToken = default);

    /// <summary>
    /// Pays <paramref name="amount"/> under <paramref name="reason"/> unless the account had <paramref name="perDay"/>
    /// of them today; <paramref name="key"/> names the reward once for all time (null: the n-th of the day).
    /// </summary>
    Task<RewardOutcome> CappedRewardAsync(string accountId, string reason, string? key, int amount, int perDay, CancellationToken cancellationToken = default);

    /// <summary>Charges the item's price and records it as owned, both or neither.</summary>
    Task<(UnlockResult Result, long Balance)> UnlockAsync(string accountId, ShopItem item, CancellationToken cancellationToken = default);

    /// <summary>The items the account bought, free items not included.</summary>
    Task<IReadOnlyList<ShopItem>> BoughtAsync(string accountId, CancellationToken cancellationToken = default);

    /// <summary>Whether the account owns the item: free items everybody owns.</summary>
    Task<bool> OwnsAsync(string accountId, ShopItem item, CancellationToken cancellationToken = default);

    /// <summary>The best <paramref name="count"/> active accounts by coins won at tables since Monday 00:00 UTC, then by balance.</summary>
    Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(int count, CancellationToken cancellationToken = default);
}
