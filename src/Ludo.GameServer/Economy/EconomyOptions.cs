namespace Ludo.GameServer.Economy;

/// <summary>The economy's settings, the section "Economy" of the configuration.</summary>
/// <remarks>No defaults in the list properties themselves: the configuration binder adds configured items to existing ones.</remarks>
public sealed class EconomyOptions
{
    public const string Section = "Economy";

    public const int WheelSegments = 8;

    /// <summary>The longest spin cooldown: far past any use, and short enough that the next spin's time can be written down.</summary>
    public static readonly TimeSpan LongestSpinCooldown = TimeSpan.FromDays(3650);

    private static readonly int[] s_defaultWheel = [50, 100, 150, 200, 300, 500, 750, 1000];

    private static readonly Dictionary<string, int> s_defaultPacks = new(StringComparer.Ordinal)
    {
        ["coins_5000"] = 5000,
        ["coins_15000"] = 15000,
        ["coins_50000"] = 50000,
    };

    /// <summary>Time from one spin of the wheel to the next.</summary>
    public TimeSpan SpinCooldown { get; set; } = TimeSpan.FromHours(4);

    /// <summary>The prize of each of the wheel's eight segments, in order; empty means the default prizes.</summary>
    public int[] WheelRewards { get; set; } = [];

    public int AdRewardsPerDay { get; set; } = 5;

    public int AdReward { get; set; } = 50;

    public int ShareRewardsPerDay { get; set; } = 1;

    public int ShareReward { get; set; } = 100;

    /// <summary>Coins each store product pays, by product id; empty means the default packs.</summary>
    public Dictionary<string, int> CoinPacks { get; set; } = new(StringComparer.Ordinal);

    public IReadOnlyList<int> Wheel => WheelRewards.Length > 0 ? WheelRewards : s_defaultWheel;

    public IReadOnlyDictionary<string, int> Packs => CoinPacks.Count > 0 ? CoinPacks : s_defaultPacks;

    /// <summary>Why the settings cannot run the economy; null when they can.</summary>
    public string? Fault() =>
        Wheel.Count != WheelSegments || Wheel.Any(prize => prize <= 0) ? $"Economy:WheelRewards needs {WheelSegments} prizes above zero."
        : SpinCooldown < TimeSpan.Zero || SpinCooldown > LongestSpinCooldown ? $"Economy:SpinCooldown must be 0..{LongestSpinCooldown.TotalDays} days."
        : AdRewardsPerDay < 0 || ShareRewardsPerDay < 0 ? "A daily cap of the economy is negative."
        : AdReward <= 0 || ShareReward <= 0 || Packs.Values.Any(coins => coins <= 0) ? "Every reward of the economy must be above zero."
        : null;
}
