namespace Ludo.GameServer.Store;

/// <summary>The reasons written on coin ledger rows.</summary>
public static class CoinReasons
{
    public const string Welcome = "welcome";

    public const string Boot = "boot";

    public const string Payout = "payout";

    public const string Refund = "refund";

    /// <summary>
    /// The reasons that bring new coins into the game. The list is explicit so that a row written under any
    /// other reason shows up in an audit as coins that appeared or vanished, instead of being counted as a reward.
    /// </summary>
    public static IReadOnlyList<string> Rewards { get; } = [Welcome];
}
