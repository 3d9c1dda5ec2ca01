using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Http.Json;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Zone;
using Ludo.NetworkBench;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Platform;
using Platform.Network;

// Usage: Ludo.NetworkBench [round trips] [payload characters]
var trips = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5000;
var payload = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 64;
trips = Math.Clamp(trips, 100, 100_000);
var warmup = Math.Min(1000, trips / 5);

var folder = Directory.CreateTempSubdirectory("ludo-bench-").FullName;
var app = GameServerApp.Build([], builder =>
{
    builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
    {
        ["GameServer:GamePort"] = "0",
        ["GameServer:HttpPort"] = "0",
        ["GameServer:DatabasePath"] = Path.Combine(folder, "ludo.db"),
        ["GameServer:MessagesPerSecond"] = "1000000",
        ["Tokens:SigningKeyPath"] = Path.Combine(folder, "signing-key.pem"),
    });
    builder.Logging.ClearProviders();
    builder.Services.AddSingleton<IExtensionHandler, EchoHandler>();
});
await GameServerApp.StartAsync(app);
try
{
    var endpoints = app.Services.GetRequiredService<GameEndpoints>();
    using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{endpoints.Http!.IPEndPoint!.Port}") };
    var account = (await (await http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest("Bench"))).Content.ReadFromJsonAsync<SignInResponse>())!;

    var client = new TcpGameServerClient(new EngineClock());
    var answered = 0;
    var joined = false;
    client.AddEventListener(ServerEventType.ExtensionResponse, e =>
    {
        if (e.Command == "echo")
        {
            answered++;
        }
        else if (e.Command == "room_joined")
        {
            joined = true;
        }
    });
    client.AddEventListener(ServerEventType.Connection, _ =>
        client.Login("", "", "Ludo", new ServerObject().PutUtfString("token", account.IdToken)));
    client.Connect(new ServerConfiguration("127.0.0.1", endpoints.Game!.IPEndPoint!.Port, "Ludo", Debug: false));
    var deadline = Stopwatch.StartNew();
    while (!joined && deadline.Elapsed < TimeSpan.FromSeconds(10))
    {
        client.ProcessEvents();
        Thread.Yield();
    }
    if (!joined)
    {
        throw new TimeoutException("The client did not reach the lobby.");
    }

    var parameters = new ServerObject().PutUtfString("text", new string('x', payload));
    var requestBytes = FrameCodec.Encode(new Frame(FrameKind.ExtensionRequest, new ServerObject()
        .PutUtfString(FrameKeys.Command, "echo").PutServerObject(FrameKeys.Parameters, parameters))).Length;
    var replyBytes = FrameCodec.Encode(new Frame(FrameKind.ExtensionResponse, new ServerObject()
        .PutUtfString(FrameKeys.Command, "echo").PutServerObject(FrameKeys.Parameters, parameters).PutLong(FrameKeys.Sequence, 1000))).Length;

    // The dispatch is spun as a very fast frame loop would call it, so the figure is the library's, not a frame's.
    var library = Measure(trips, warmup, () =>
    {
        var expected = answered + 1;
        client.SendExtensionRequest("echo", parameters);
        while (answered < expected)
        {
            client.ProcessEvents();
        }
        return Task.CompletedTask;
    });
    var libraryTimes = await library;

    await using var raw = new RawPingPong();
    await raw.StartAsync(replyBytes);
    var request = new byte[requestBytes];
    BinaryPrimitives.WriteInt32BigEndian(request, requestBytes - 4);
    var reply = new byte[replyBytes];
    var rawTimes = await Measure(trips, warmup, () => raw.RoundTripAsync(request, reply));
    client.Disconnect();

    Console.WriteLine($"Round trips: {trips} (after {warmup} warm-up), request {requestBytes} bytes, reply {replyBytes} bytes, loopback");
    Report("extension request (client library -> server -> client library)", libraryTimes);
    Report("raw socket ping-pong of the same sizes", rawTimes);
    Console.WriteLine($"ratio p50 {Percentile(libraryTimes, 0.50) / Percentile(rawTimes, 0.50):0.00}x, p99 {Percentile(libraryTimes, 0.99) / Percentile(rawTimes, 0.99):0.00}x");
}
finally
{
    await app.StopAsync(new CancellationToken(canceled: true));
    await app.DisposeAsync();
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}

static async Task<double[]> Measure(int trips, int warmup, Func<Task> roundTrip)
{
    var times = new double[trips];
    for (var i = -warmup; i < trips; i++)
    {
        var started = Stopwatch.GetTimestamp();
        await roundTrip();
        if (i >= 0)
        {
            times[i] = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        }
    }
    Array.Sort(times);
    return times;
}

static double Percentile(double[] sorted, double fraction) => sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];

static void Report(string what, double[] sorted) =>
    Console.WriteLine($"{what}: p50 {Percentile(sorted, 0.50):0} us, p99 {Percentile(sorted, 0.99):0} us, mean {sorted.Average():0} us");
