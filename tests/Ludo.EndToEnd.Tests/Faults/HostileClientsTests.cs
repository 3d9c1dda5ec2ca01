using System.Buffers.Binary;
using System.Globalization;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing;
using Ludo.Testing.Server;
using Xunit.Abstractions;

namespace Ludo.EndToEnd.Tests.Faults;

/// <summary>
/// Three hostile clients beside a table of two ordinary players, on the real server program with its real clock
/// and its default limits: one floods, one sends half a frame and stops, one never reads what it asks for. Each is
/// dropped, the table plays to its result, and the server's memory stays bounded. The table's step times are
/// printed for the record, not held to a figure.
/// </summary>
public sealed class HostileClientsTests(ITestOutputHelper output)
{
    private const int MostPings = 2_000;

    [Fact]
    public async Task A_flooder_a_half_frame_and_a_client_that_never_reads_are_dropped_while_a_table_beside_them_plays_to_its_result()
    {
        await using var server = await ChildProcessServer.StartAsync(new Dictionary<string, string>
        {
            ["GameServer:FrameDeadline"] = "00:00:02",
            ["Tables:CountDown"] = "00:00:01",
        });
        await using var asha = await server.LoginPlayerAsync("Asha");
        await using var ravi = await server.LoginPlayerAsync("Ravi");
        await asha.JoinPublicAsync(100, 2);
        await asha.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && asha.Room is not null);
        await ravi.JoinPublicAsync(100, 2);
        await ravi.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && ravi.Room is not null);
        await asha.WaitForPhaseAsync("Running");
        var residentAtStart = server.ResidentBytes();

        await using var flooder = await server.LoginPlayerAsync("Flood");
        await using var halfFrame = await server.LoginPlayerAsync("Half");
        var neverReads = await server.SignUpGuestAsync("Deaf");
        await using var deaf = await server.ConnectAsync(read: false);
        await deaf.LoginAsync(neverReads.IdToken);
        var hostile = Task.WhenAll(
            Task.Run(() => FloodAsync(flooder.Client)),
            Task.Run(() => SendHalfAFrameAsync(halfFrame.Client)),
            Task.Run(() => AskWithoutReadingAsync(deaf, server)));

        var table = HandDriver.OfTableClients(asha, [asha, ravi], think: TimeSpan.FromMilliseconds(20));
        var winner = await table.PlayToResultAsync(mostSteps: 5_000);
        var closed = await hostile.WaitAsync(Eventually.Deadline);

        Assert.Contains(winner, new[] { asha.UserId, ravi.UserId });
        Assert.Equal("too many messages", closed[0]);
        Assert.Equal("protocol error", closed[1]);
        await server.WaitForLineAsync("A frame was started and not finished within 2 s");
        await server.WaitForLineAsync("the client does not read what it is sent");
        var residentAtEnd = server.ResidentBytes();
        // Far above what the server holds (about a hundred megabytes); a queue without a byte bound would pass it.
        Assert.True(residentAtEnd < 1024L * 1024 * 1024, $"The server holds {residentAtEnd} bytes.");
        Report(table.StepTimes, residentAtStart, residentAtEnd);
    }

    /// <summary>Pings as fast as the socket takes them, until the server closes.</summary>
    private static async Task<string?> FloodAsync(ProtocolClient client)
    {
        var closing = client.WaitForCloseAsync();
        try
        {
            for (var i = 0; i < MostPings && !closing.IsCompleted; i++)
            {
                await client.SendAsync(FrameKind.Ping, new ServerObject().PutInt("i", i));
            }
        }
        catch (IOException)
        {
            // The server has cut the connection.
        }
        return await closing;
    }

    /// <summary>A header announcing a hundred bytes, ten of them, then nothing.</summary>
    private static async Task<string?> SendHalfAFrameAsync(ProtocolClient client)
    {
        var bytes = new byte[5 + 10];
        BinaryPrimitives.WriteInt32BigEndian(bytes, 100);
        bytes[4] = (byte)FrameKind.Ping;
        await client.SendRawAsync(bytes);
        return await client.WaitForCloseAsync();
    }

    /// <summary>Large pings, each answered by a pong as large, at a pace under the message limit, never reading a byte.</summary>
    private static async Task<string?> AskWithoutReadingAsync(ProtocolClient client, ChildProcessServer server)
    {
        var padding = new string('x', 60_000);
        try
        {
            for (var i = 0; i < MostPings && !server.Lines.Any(line => line.Contains("does not read", StringComparison.Ordinal)); i++)
            {
                await client.SendAsync(FrameKind.Ping, new ServerObject().PutUtfString("padding", padding));
                // Pacing, not a wait for state: under the rate limit, so that only the unread answers can drop it.
                await Task.Delay(40);
            }
        }
        catch (IOException)
        {
            // The server has cut the connection.
        }
        return null;
    }

    private void Report(IReadOnlyList<TimeSpan> steps, long residentAtStart, long residentAtEnd)
    {
        var sorted = steps.Order().ToArray();
        string Percentile(double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))].TotalMilliseconds.ToString("0.00", CultureInfo.InvariantCulture);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"table beside the hostile clients: {sorted.Length} steps, p50 {Percentile(0.50)} ms, p99 {Percentile(0.99)} ms, max {sorted[^1].TotalMilliseconds:0.00} ms; server resident {residentAtStart / 1048576.0:0.0} MB before them, {residentAtEnd / 1048576.0:0.0} MB after"));
    }
}
