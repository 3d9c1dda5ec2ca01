using Ludo.GameServer.Cluster.Grains;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>
/// Holds back a node's "left the room" to its table for players whose id starts with <see cref="Prefix"/>, as a
/// loaded cluster does when the call waits behind others: the player's next call can reach the table first.
/// </summary>
public sealed class SlowLeaves : IOutgoingGrainCallFilter
{
    public const string Prefix = "slow-leaver-";

    // The hold itself is the fault: the tests never wait for it, they wait for the state that follows.
    private static readonly TimeSpan s_hold = TimeSpan.FromSeconds(2);

    public async Task Invoke(IOutgoingGrainCallContext context)
    {
        if (context.InterfaceMethod?.Name == nameof(ITableGrain.LeaveAsync)
            && context.Request.GetArgument(0) is string userId
            && userId.StartsWith(Prefix, StringComparison.Ordinal))
        {
            await Task.Delay(s_hold);
        }
        await context.Invoke();
    }
}
