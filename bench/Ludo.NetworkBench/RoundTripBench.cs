/*
 * Starts the real server with an echo handler and measures three paths to comparable replies: the
 * client library, a bare zone connection and a raw socket pair without the server. Setup signs up
 * one guest for each of the two server connections and takes the frame sizes from encoded sample
 * frames, so the raw pair moves as many bytes. Each path is wrapped as a function returning a
 * task, which TimeAsync calls one trip after another. Warm-up trips come first, then the
 * alternating blocks, then the sorted report.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Http.Json;
using Ludo.BenchHost;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Zone;
using Microsoft.Extensions.DependencyInjection;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Platform;
using Platform.Network;

namespace Ludo.NetworkBench;

/// <summary>
/// An extension request's round trip through the client library and the real server, beside a bare socket
/// ping-pong of the same sizes, and the same request from a bare socket through the server, which splits the
/// difference into the library's share and the server's. They alternate in short blocks, so a change in the
/// machine's load falls on all three.
/// </summary>
internal static class RoundTripBench
{
    /// <summary>
    /// Trips one path makes before the next takes over.
    /// </summary>
    private const int Block = 250;

    public static async Task RunAsync(int trips, int payload)
    {
        // A fifth of the trips, at most 1000: 5000 trips give 1000, 100 trips give 20.
        var warmup = Math.Min(1000, trips / 5);
        await using var server = await BenchServer.StartAsync(services: services => services.AddSingleton<IExtensionHandler, EchoHandler>());
        var account = (await (await server.Http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest("Bench"))).Content.ReadFromJsonAsync<SignInResponse>())!;

        var client = new TcpGameServerClient(new EngineClock());
        var answered = 0;
        var joined = false;
        // Replies are told apart by command: an echo ends a timed trip, while room_joined only
        // ends the wait for the lobby below.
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
        // Login can only follow the connection, so it is sent from the connection event. The
        // listener must be in place before Connect is called.
        client.AddEventListener(ServerEventType.Connection, _ =>
            client.Login("", "", "Ludo", new ServerObject().PutUtfString("token", account.IdToken)));
        client.Connect(new ServerConfiguration("127.0.0.1", server.GamePort, "Ludo", Debug: false));
        var deadline = Stopwatch.StartNew();
        // Events reach the listeners through ProcessEvents, so the wait has to keep calling it;
        // sleeping on the flag alone would not move the login forward.
        while (!joined && deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            client.ProcessEvents();
            Thread.Yield();
        }
        if (!joined)
        {
            throw new TimeoutException("The client did not reach the lobby.");
        }

        // The same parameters go into the library's request, the bare request and both size
        // samples, so the three paths stay comparable.
        var parameters = new ServerObject().PutUtfString("text", new string('x', payload));
        var requestBytes = FrameCodec.Encode(new Frame(FrameKind.ExtensionRequest, new ServerObject()
            .PutUtfString(FrameKeys.Command, "echo").PutServerObject(FrameKeys.Parameters, parameters))).Length;
        // The reply sample also holds a sequence number, which the request sample lacks, so the
        // two sizes are worked out separately.
        var replyBytes = FrameCodec.Encode(new Frame(FrameKind.ExtensionResponse, new ServerObject()
            .PutUtfString(FrameKeys.Command, "echo").PutServerObject(FrameKeys.Parameters, parameters).PutLong(FrameKeys.Sequence, 1000))).Length;

        // The dispatch is spun as a very fast frame loop would call it, so the figure is the library's, not a frame's.
        Task LibraryTrip()
        {
            // The target is fixed before sending, so the loop waits for this request's echo: with
            // 41 answered it spins until 42. The work is done by the time the method returns,
            // hence the completed task.
            var expected = answered + 1;
            client.SendExtensionRequest("echo", parameters);
            while (answered < expected)
            {
                client.ProcessEvents();
            }
            return Task.CompletedTask;
        }

        await using var raw = new RawPingPong();
        await raw.StartAsync(replyBytes);
        var request = new byte[requestBytes];
        // The raw server reads this prefix to know how much body to expect, so it must be the
        // request size less its own four bytes. The remaining bytes stay zero, as nothing parses
        // them.
        BinaryPrimitives.WriteInt32BigEndian(request, requestBytes - 4);
        var reply = new byte[replyBytes];
        Task RawTrip() => raw.RoundTripAsync(request, reply);
        // The bare connection logs in as a guest of its own, leaving the library client's session
        // alone.
        var second = (await (await server.Http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest("Bare"))).Content.ReadFromJsonAsync<SignInResponse>())!;
        using var bare = await BareZoneClient.LogInAsync(server.GamePort, second.IdToken, CancellationToken.None);
        // Encoded once, outside the timing, so the bare path does not pay for building the frame
        // on each trip. The library path does, as that is part of its share.
        var bareRequest = FrameCodec.Encode(new Frame(FrameKind.ExtensionRequest, new ServerObject()
            .PutUtfString(FrameKeys.Command, "echo").PutServerObject(FrameKeys.Parameters, parameters)));
        Task ServerTrip() => bare.RoundTripAsync(bareRequest);

        // The warm-up times go into throwaway lists and never reach the figures.
        await TimeAsync(warmup, LibraryTrip, []);
        await TimeAsync(warmup, RawTrip, []);
        await TimeAsync(warmup, ServerTrip, []);
        var libraryTimes = new List<double>(trips);
        var rawTimes = new List<double>(trips);
        var serverTimes = new List<double>(trips);
        for (var done = 0; done < trips; done += Block)
        {
            // The last block may be shorter: 600 trips run as 250, 250 and 100.
            var count = Math.Min(Block, trips - done);
            await TimeAsync(count, LibraryTrip, libraryTimes);
            await TimeAsync(count, RawTrip, rawTimes);
            await TimeAsync(count, ServerTrip, serverTimes);
        }
        client.Disconnect();

        // Percentile indexes straight into the array, so the times must be sorted first.
        var library = libraryTimes.Order().ToArray();
        var floor = rawTimes.Order().ToArray();
        Console.WriteLine($"Round trips: {trips} each (after {warmup} warm-up), in alternating blocks of {Block}; request {requestBytes} bytes, reply {replyBytes} bytes, loopback");
        Figures.Report("extension request (client library -> server -> client library)", library);
        Figures.Report("raw socket ping-pong of the same sizes", floor);
        // The library's share and the server's share of what the first line costs over the second.
        Figures.Report("the same request from a bare socket through the server (no client library)", serverTimes.Order().ToArray());
        // Each ratio divides one path's percentile by the other's; it is not a percentile of
        // trip-by-trip ratios.
        Console.WriteLine($"ratio p50 {Figures.Percentile(library, 0.50) / Figures.Percentile(floor, 0.50):0.00}x, p99 {Figures.Percentile(library, 0.99) / Figures.Percentile(floor, 0.99):0.00}x");
    }

    private static async Task TimeAsync(int trips, Func<Task> roundTrip, List<double> times)
    {
        // The next trip starts only after the last has finished, so one request is in flight and
        // each time is a pure latency in microseconds.
        for (var i = 0; i < trips; i++)
        {
            var started = Stopwatch.GetTimestamp();
            await roundTrip();
            times.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
        }
    }
}
