using System.Globalization;

namespace Ludo.BenchHost;

/// <summary>
/// The child side of <see cref="ServerProcess"/>: a server alone in its process, so its memory is its own. It makes
/// the guests through its own store and token service, hands their ID tokens over in a file only this user can
/// read (in its temp folder), then answers each line of its standard input with its memory ("measure" after a
/// full collection, "sample" as it is), until the input ends.
/// </summary>
public static class ChildServer
{
    public const string Ready = "ready";
    public const string Measure = "measure";
    public const string Sample = "sample";

    public static async Task RunAsync(int guests, IReadOnlyDictionary<string, string?> settings)
    {
        await using var server = await BenchServer.StartAsync(settings);
        var tokenFile = Path.Combine(server.Folder, "id-tokens");
        // The folder is the server's temp folder, which only this user may enter.
        await File.WriteAllLinesAsync(tokenFile, await GuestTokens.MintAsync(server, guests, "Bot"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Ready} {server.GamePort} {server.Http.BaseAddress} {tokenFile} {ServerMemory.OfThisProcess(collect: true)}"));
        while (Console.ReadLine() is (Measure or Sample) and var line)
        {
            Console.WriteLine(ServerMemory.OfThisProcess(collect: line == Measure));
        }
    }
}
