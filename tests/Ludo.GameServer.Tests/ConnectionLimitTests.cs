/*
 * Checks when the game server closes a connection: on a malformed frame, a late login, too many
 * messages, an unfinished frame or a client that does not read. Each test starts its own server,
 * often with one limit lowered, and reads the close reason or the server log. Time limits are
 * crossed by advancing the server's clock by hand, so a test first waits for a pong to know the
 * server has handled what was sent. Where a bystander is logged in, its ping afterwards shows that
 * only the offender was cut off. Header and Frame build raw bytes so that invalid input can be
 * sent.
 */
using System.Buffers.Binary;
using System.Text;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests;

public class ConnectionLimitTests
{
    /// <summary>
    /// Each row pairs a label with the raw bytes to send. The label is also echoed through the
    /// bystander's ping, which ties the pong to that row.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFrames => new()
    {
        { "over the size limit", Header(70_000, FrameKind.Ping) },
        { "not a typed object", Frame(FrameKind.Ping, "{\"a\": 1"u8.ToArray()) },
        { "of no known kind", Frame((FrameKind)200, "{}"u8.ToArray()) },
        { "nested too deep", Frame(FrameKind.Ping, Encoding.UTF8.GetBytes(Nested(40))) },
        { "of the server's direction", Frame(FrameKind.LoginOk, "{}"u8.ToArray()) },
    };

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public async Task A_broken_frame_closes_its_connection_while_others_are_still_served(string what, byte[] bytes)
    {
        await using var server = await RunningServer.StartAsync();
        // Logged in before the bad bytes are sent, so the later pong proves that an existing
        // session survived.
        var (bystander, _) = await server.LoginGuestAsync();
        await using var _ = bystander;
        await using var client = await server.ConnectAsync();

        await client.SendRawAsync(bytes);

        Assert.Equal("protocol error", await client.WaitForCloseAsync());
        await server.Logs.WaitForAsync("Protocol error on connection");
        await bystander.SendAsync(FrameKind.Ping, new ServerObject().PutUtfString("what", what));
        Assert.Equal(what, (await bystander.WaitForAsync(FrameKind.Pong)).Body.GetUtfString("what"));
    }

    [Fact]
    public async Task A_connection_that_does_not_log_in_in_time_is_closed()
    {
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?> { ["GameServer:LoginTimeout"] = "00:00:05" });
        await using var client = await server.ConnectAsync();
        // The pong shows that the connection is being served before the clock moves, and that a
        // ping needs no login.
        await client.SendAsync(FrameKind.Ping, new ServerObject());
        await client.WaitForAsync(FrameKind.Pong);

        // 4.9 s is just inside the 5 s limit and the next step makes it 5.1 s. The ping in between
        // is answered but must not extend the time to log in.
        server.Clock.Advance(TimeSpan.FromSeconds(4.9));
        await client.SendAsync(FrameKind.Ping, new ServerObject());
        await client.WaitForAsync(FrameKind.Pong);
        server.Clock.Advance(TimeSpan.FromSeconds(0.2));

        Assert.Equal("no login in time", await client.WaitForCloseAsync());
    }

    [Fact]
    public async Task More_messages_in_a_second_than_the_cap_close_the_connection()
    {
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?> { ["GameServer:MessagesPerSecond"] = "10" });
        var (client, _) = await server.LoginGuestAsync();
        await using var _ = client;
        // The login took one message of the first second.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        // Three seconds at exactly 10 messages must pass. Waiting for each pong makes sure that a
        // message is counted in its own second before the clock advances.
        for (var second = 0; second < 3; second++)
        {
            for (var i = 0; i < 10; i++)
            {
                await client.SendAsync(FrameKind.Ping, new ServerObject().PutInt("i", i));
                await client.WaitForAsync(FrameKind.Pong);
            }
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        // The clock stands still here, so all 11 fall in one second, one over the cap. No pongs
        // are awaited, since the connection may close first.
        for (var i = 0; i < 11; i++)
        {
            await client.SendAsync(FrameKind.Ping, new ServerObject().PutInt("i", i));
        }

        Assert.Equal("too many messages", await client.WaitForCloseAsync());
    }

    [Fact]
    public async Task A_frame_begun_and_not_finished_in_time_closes_its_connection_while_others_are_still_served()
    {
        // The message cap is raised far out of the way so that only the frame deadline can close
        // the connection.
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?>
        {
            ["GameServer:FrameDeadline"] = "00:00:10",
            ["GameServer:MessagesPerSecond"] = "100000",
        });
        var (bystander, _) = await server.LoginGuestAsync("Bystander");
        await using var _ = bystander;
        var (client, _) = await server.LoginGuestAsync();
        // A second name is needed because the bystander's guard already declares a local called _.
        await using var __ = client;

        // A whole ping and the first bytes of a frame in one write: the pong shows the server has read both.
        await client.SendRawAsync([.. FrameCodec.Encode(new Frame(FrameKind.Ping, new ServerObject())), .. Header(100, FrameKind.Ping), 1, 2, 3]);
        await client.WaitForAsync(FrameKind.Pong);
        server.Clock.Advance(TimeSpan.FromSeconds(9.9));
        // At 9.9 s the bystander's round trip gives the server a chance to act too early before
        // the log is checked; 0.2 s more passes the 10 s deadline.
        await bystander.SendAsync(FrameKind.Ping, new ServerObject());
        await bystander.WaitForAsync(FrameKind.Pong);
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains("not finished", StringComparison.Ordinal));
        server.Clock.Advance(TimeSpan.FromSeconds(0.2));

        Assert.Equal("protocol error", await client.WaitForCloseAsync());
        await server.Logs.WaitForAsync("A frame was started and not finished within 10 s");
        await bystander.SendAsync(FrameKind.Ping, new ServerObject().PutInt("after", 1));
        Assert.Equal(1, (await bystander.WaitForAsync(FrameKind.Pong)).Body.GetInt("after"));
    }

    /// <summary>
    /// Each row makes a different limit bite. Sixteen pongs of about 60,000 bytes come to some
    /// 960,000, under 1,048,576, so the frame count is reached first. In the second row 262,144
    /// bytes hold only four such pongs, while a million frames are out of reach.
    /// </summary>
    [Theory]
    [InlineData("16", "1048576")]
    [InlineData("1000000", "262144")]
    public async Task A_client_that_does_not_read_is_dropped_instead_of_buffered(string queueFrames, string queueBytes)
    {
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?>
        {
            ["GameServer:MessagesPerSecond"] = "100000",
            ["GameServer:OutgoingQueueFrames"] = queueFrames,
            ["GameServer:OutgoingQueueBytes"] = queueBytes,
        });
        // With read set to false nothing drains the pongs on the client's side, which is what
        // makes them pile up at the server.
        await using var client = await ProtocolClient.ConnectAsync(server.GamePort, read: false);
        var padding = new string('x', 60_000);

        // Each ping comes back as a 60 kB pong that the client never reads; the socket buffers fill, then the queue.
        var sent = 0;
        try
        {
            // Stops once the server logs the drop. The bound of 2,000 keeps the test finite if it
            // never does, and the last assertion then fails.
            while (sent < 2_000 && !server.Logs.Lines.Any(line => line.Contains("does not read", StringComparison.Ordinal)))
            {
                await client.SendAsync(FrameKind.Ping, new ServerObject().PutUtfString("padding", padding));
                sent++;
            }
        }
        catch (IOException)
        {
            // The server has cut the connection.
        }

        await server.Logs.WaitForAsync("the client does not read what it is sent");
        Assert.True(sent < 2_000);
    }

    /// <summary>
    /// Writes the given length as it stands, big-endian, with no body to match, so a header can
    /// claim bytes that never come.
    /// </summary>
    private static byte[] Header(int length, FrameKind kind)
    {
        var bytes = new byte[5];
        BinaryPrimitives.WriteInt32BigEndian(bytes, length);
        bytes[4] = (byte)kind;
        return bytes;
    }

    /// <summary>
    /// The length counts the kind byte but not its own four bytes: a body of "{}" gives length 3
    /// and 7 bytes in all.
    /// </summary>
    private static byte[] Frame(FrameKind kind, byte[] body)
    {
        var bytes = new byte[5 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(bytes, 1 + body.Length);
        bytes[4] = (byte)kind;
        body.CopyTo(bytes, 5);
        return bytes;
    }

    /// <summary>
    /// Wraps an empty object depth times, so a depth of 40 gives 41 objects one inside another.
    /// </summary>
    private static string Nested(int depth)
    {
        var inner = new ServerObject();
        for (var i = 0; i < depth; i++)
        {
            inner = new ServerObject().PutServerObject("o", inner);
        }
        return inner.ToJson();
    }
}
