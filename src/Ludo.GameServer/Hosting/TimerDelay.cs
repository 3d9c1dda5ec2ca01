namespace Ludo.GameServer.Hosting;

/// <summary>The delays a timer of the server's clock takes: a longer or negative one throws where the timer is armed.</summary>
internal static class TimerDelay
{
    /// <summary>The longest delay a timer accepts (about 49 days).</summary>
    public static readonly TimeSpan Longest = TimeSpan.FromMilliseconds(uint.MaxValue - 1);

    public static bool Fits(TimeSpan delay, bool zeroAllowed) => (zeroAllowed ? delay >= TimeSpan.Zero : delay > TimeSpan.Zero) && delay <= Longest;
}
