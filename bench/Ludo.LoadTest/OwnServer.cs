using System.Globalization;
using Ludo.BenchHost;

namespace Ludo.LoadTest;

/// <summary>The server a run starts for itself: alone in a child process of this program, its data in a temp folder.</summary>
internal static class OwnServer
{
    public const string ChildArgument = "--child-server";

    /// <param name="guests">Guests the child makes through its own store (zero when the bots sign up over HTTP).</param>
    /// <param name="tokenLifetime">How long their ID tokens last: longer than the run, so no bot has to refresh.</param>
    public static Task<ServerProcess> StartAsync(int guests, int signUps, TimeSpan tokenLifetime, CancellationToken cancellationToken) =>
        ServerProcess.StartAsync(
            [ChildArgument, Text(guests), Text(signUps), tokenLifetime.ToString("c", CultureInfo.InvariantCulture)],
            cancellationToken);

    /// <summary>The child's side, from the arguments <see cref="StartAsync"/> gave it.</summary>
    public static Task RunChildAsync(string guests, string signUps, string tokenLifetime) =>
        ChildServer.RunAsync(int.Parse(guests, CultureInfo.InvariantCulture), new Dictionary<string, string?>
        {
            // Thousands of bots connect at a bounded pace; the login time-out is not what is measured.
            ["GameServer:LoginTimeout"] = "00:01:00",
            // Bots play game after game; a balance that runs dry would end the run, not measure it.
            ["GameServer:StartingCoins"] = "100000000",
            ["GameServer:GuestSignUpsPerMinute"] = Text(int.Parse(signUps, CultureInfo.InvariantCulture) + 1),
            ["Tokens:IdTokenLifetime"] = tokenLifetime,
        });

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
