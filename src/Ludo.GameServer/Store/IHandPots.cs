namespace Ludo.GameServer.Store;

/// <summary>
/// The coins of a hand while it is played. A table's coins never come from or go anywhere else: the boot of
/// every seated player goes into the hand's pot in one transaction, and the pot leaves it whole, either to
/// the winners or back to the players who paid it. Every move of coins is a ledger row with its reason and
/// the hand's id, and repeating a call for the same hand changes nothing, so a retry never pays twice.
/// </summary>
public interface IHandPots
{
    /// <summary>Opens a hand for a table and returns its id, unique on this database and below 2^53 (it travels as a double).</summary>
    Task<long> OpenHandAsync(string tableName, CancellationToken cancellationToken = default);

    /// <summary>
    /// Takes <paramref name="boot"/> from every player into the hand's pot, all or none: when one of them
    /// cannot pay, nobody pays and the result names those who could not.
    /// </summary>
    Task<BootCollection> CollectBootAsync(long handId, IReadOnlyList<string> accountIds, long boot, CancellationToken cancellationToken = default);

    /// <summary>
    /// Pays the whole pot out and closes the hand. The amounts must add up to the pot exactly (a table
    /// neither creates nor keeps coins); a closed hand is left as it is.
    /// </summary>
    /// <exception cref="ArgumentException">The payouts do not add up to the pot.</exception>
    Task<PotClosing> PayOutAsync(long handId, IReadOnlyList<(string AccountId, long Coins)> payouts, CancellationToken cancellationToken = default);

    /// <summary>Gives every player back what they paid into the pot and closes the hand; a closed hand is left as it is.</summary>
    Task<PotClosing> RefundAsync(long handId, CancellationToken cancellationToken = default);

    /// <summary>Hands whose pot holds coins and is not closed: what a restart must refund or resume.</summary>
    Task<IReadOnlyList<OpenPot>> OpenPotsAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Closes every open hand that never took its boot (its table stopped first, or the collection failed); no coins
    /// move. For the start of the server, before any table opens a hand: one about to take its boot would find its
    /// hand closed.
    /// </summary>
    /// <returns>How many hands it closed.</returns>
    Task<int> CloseEmptyHandsAsync(CancellationToken cancellationToken = default);

    /// <summary>The coins of all balances plus all open pots, the coins ever created by rewards and ever spent in the shop: for audits and tests.</summary>
    Task<CoinTotals> TotalsAsync(CancellationToken cancellationToken = default);
}

/// <param name="Collected">Whether the boot was taken from everyone.</param>
/// <param name="Pot">Coins in the pot after the call.</param>
/// <param name="Short">The accounts that could not pay (empty when collected).</param>
/// <param name="Balances">Every player's balance after the call, by account id.</param>
public sealed record BootCollection(bool Collected, long Pot, IReadOnlyList<string> Short, IReadOnlyDictionary<string, long> Balances);

/// <param name="AlreadyClosed">The hand was closed before this call; nothing moved.</param>
/// <param name="Balances">The balance of every account that got coins, after the call.</param>
public sealed record PotClosing(bool AlreadyClosed, IReadOnlyDictionary<string, long> Balances);

public sealed record OpenPot(long HandId, string TableName, long Pot, IReadOnlyList<(string AccountId, long Coins)> Contributions);

/// <param name="InPlay">All balances plus all open pots.</param>
/// <param name="Created">Coins that entered the game through rewards (welcome coins included), all time.</param>
/// <param name="Spent">Coins that left the game through the shop, all time; in a sound store InPlay = Created - Spent exactly.</param>
public sealed record CoinTotals(long InPlay, long Created, long Spent = 0);
