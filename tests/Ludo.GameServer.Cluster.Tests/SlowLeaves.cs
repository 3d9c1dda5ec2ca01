using Ludo.GameServer.Cluster.Grains;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>
/// Holds back, for players whose id starts with <see cref="Prefix"/>, a node's "left the room" to its table and
/// the table's "left" to the player's session, as a loaded cluster does when a call waits behind others: the
/// player's next calls can arrive first.
/// </summary>
public sealed class SlowLeaves : IOutgoingGrainCallFilter
{
    public const string Prefix = "slow-leaver-";

    // The hold itself is the fault: the tests never wait for it, they wait for the state that follows.
    private static readonly TimeSpan s_hold = TimeSpan.FromSeconds(2);
    private static int s_sessionLeavesTaken;

    /// <summary>How many held "left" words their sessions have taken so far.</summary>
    public static int SessionLeavesTaken => Volatile.Read(ref s_sessionLeavesTaken);

    public async Task Invoke(IOutgoingGrainCallContext context)
    {
        var tableLeave = context.InterfaceMethod?.Name == nameof(ITableGrain.LeaveAsync)
            && context.Request.GetArgument(0) is string userId
            && userId.StartsWith(Prefix, StringComparison.Ordinal);
        var sessionLeave = context.InterfaceMethod?.Name == nameof(IPlayerSessionGrain.LeftAsync)
            && context.TargetId.Key.ToString()!.StartsWith(Prefix, StringComparison.Ordinal);
        if (tableLeave || sessionLeave)
        {
            await Task.Delay(s_hold);
        }
        await context.Invoke();
        if (sessionLeave)
        {
            Interlocked.Increment(ref s_sessionLeavesTaken);
        }
    }
}
