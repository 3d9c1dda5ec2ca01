using Ludo.BenchHost;

namespace Ludo.NetworkBench;

/// <summary>The child side of the idle-connections bench: the server alone in its process, with its guests made.</summary>
internal static class IdleServer
{
    public static Task RunAsync(int guests) => ChildServer.RunAsync(guests, new Dictionary<string, string?>
    {
        // The clients log in as fast as they can connect; nothing here is about the login time-out.
        ["GameServer:LoginTimeout"] = "00:01:00",
    });
}
