namespace Ludo.GameServer.Store;

/// <summary>The reasons written on coin ledger rows.</summary>
public static class CoinReasons
{
    public const string Welcome = "welcome";

    public const string Boot = "boot";

    public const string Payout = "payout";

    public const string Refund = "refund";

    public const string Spin = "spin";

    public const string Task = "task";

    public const string Ad = "ad";

    public const string Share = "share";

    public const string Purchase = "purchase";

    /// <summary>Coins paid for a shop item: they leave the game.</summary>
    public const string Unlock = "unlock";

    /// <summary>
    /// Coins moved from an account that is retired into the account that is kept: a debit and a credit of the same
    /// amount, so they neither bring coins into the game nor take them out.
    /// </summary>
    public const string Merge = "merge";

    /// <summary>
    /// The reasons that bring new coins into the game. The list is explicit so that a row written under any
    /// other reason shows up in an audit as coins that appeared or vanished, instead of being counted as a reward.
    /// </summary>
    public static IReadOnlyList<string> Rewards { get; } = [Welcome, Spin, Task, Ad, Share, Purchase];

    /// <summary>The reasons that take coins out of the game; explicit for the same reason as <see cref="Rewards"/>.</summary>
    public static IReadOnlyList<string> Spending { get; } = [Unlock];
}
