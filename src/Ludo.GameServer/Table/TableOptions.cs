using Ludo.GameServer.Hosting;

namespace Ludo.GameServer.Table;

/// <summary>The tables' settings, the section "Tables" of the configuration.</summary>
public sealed class TableOptions
{
    public const string Section = "Tables";

    private static readonly int[] s_defaultFees = [100, 250, 500, 1000, 2500, 5000, 10000];

    /// <summary>The entry fees offered; empty means the default list.</summary>
    /// <remarks>No default in the property itself: the configuration binder adds configured items to an array's existing ones.</remarks>
    public int[] EntryFees { get; set; } = [];

    /// <summary>Failed joins by private code a player may make in a minute; past it every join by code is refused for the rest of that minute.</summary>
    public int PrivateJoinFailuresPerMinute { get; set; } = 5;

    public TimeSpan CountDown { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Time a player has for a turn: the roll and the move.</summary>
    public TimeSpan TurnTime { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long the result stays on the table before everybody is taken out and the table closes.</summary>
    public TimeSpan ResultHold { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The longest pause between tries to close a hand's pot (its payout or refund) while the store fails; the
    /// pauses grow from a second up to this.
    /// </summary>
    public TimeSpan StoreRetryLongest { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Missed turns after which a player is taken off the table.</summary>
    public int MaxTimeouts { get; set; } = 3;

    public bool OffersFee(int fee) => (EntryFees.Length > 0 ? EntryFees : s_defaultFees).Contains(fee);

    /// <summary>Why the settings cannot run a table; null when they can.</summary>
    public string? Fault() =>
        EntryFees.Any(fee => fee <= 0) ? "Tables:EntryFees must all be above zero."
        : PrivateJoinFailuresPerMinute < 0 ? "Tables:PrivateJoinFailuresPerMinute is negative."
        : MaxTimeouts < 1 ? "Tables:MaxTimeouts must be at least 1."
        : !TimerDelay.Fits(TurnTime, zeroAllowed: false) ? $"Tables:TurnTime must be above zero and at most {TimerDelay.Longest}."
        : !TimerDelay.Fits(StoreRetryLongest, zeroAllowed: false) ? $"Tables:StoreRetryLongest must be above zero and at most {TimerDelay.Longest}."
        : !TimerDelay.Fits(CountDown, zeroAllowed: true) || !TimerDelay.Fits(ResultHold, zeroAllowed: true) ? $"Tables:CountDown and ResultHold may not be negative nor above {TimerDelay.Longest}."
        : null;
}
