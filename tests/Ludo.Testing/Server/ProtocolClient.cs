using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.Testing.Server;

/// <summary>A bare client of the game protocol over a real socket: sends frames, and queues what arrives for the test to wait on.</summary>
public sealed class ProtocolClient : IAsyncDisposable
{
    private readonly TcpClient _tcp;
    private readonly FrameWriter _writer;
    private readonly PipeWriter _output;
    private readonly Channel<Frame> _received = Channel.CreateUnbounded<Frame>();
    private readonly Task _reading;

    private ProtocolClient(TcpClient tcp, bool read)
    {
        _tcp = tcp;
        var stream = tcp.GetStream();
        _output = PipeWriter.Create(stream);
        _writer = new FrameWriter(_output);
        _reading = read ? ReadAsync(PipeReader.Create(stream)) : Task.CompletedTask;
    }

    /// <summary>The highest sequence number among the frames the test has taken.</summary>
    public long LastSequence { get; private set; }

    /// <summary>Frames that have arrived and that the test has not taken yet.</summary>
    public int Pending => _received.Reader.Count;

    /// <summary>The token for resuming the session, from the last login or resume answer taken.</summary>
    public string? ResumeToken { get; private set; }

    /// <param name="read">False for a client that never reads what it is sent.</param>
    public static async Task<ProtocolClient> ConnectAsync(int port, bool read = true)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        return new ProtocolClient(tcp, read);
    }

    public async Task SendAsync(FrameKind kind, ServerObject body) => await _writer.WriteAsync(new Frame(kind, body));

    public async Task SendRawAsync(byte[] bytes) => await _writer.WriteAsync(bytes);

    public Task LoginAsync(string idToken, string clientVersion = "1.0.0", string zone = "Ludo") =>
        SendAsync(FrameKind.Login, new ServerObject()
            .PutUtfString(FrameKeys.Zone, zone)
            .PutUtfString(FrameKeys.UserName, "")
            .PutUtfString(FrameKeys.Password, "")
            .PutServerObject(FrameKeys.Parameters, new ServerObject().PutUtfString("token", idToken))
            .PutUtfString(FrameKeys.ClientVersion, clientVersion));

    public Task RequestAsync(string command, ServerObject parameters, string? room = "The Lobby")
    {
        var body = new ServerObject().PutUtfString(FrameKeys.Command, command).PutServerObject(FrameKeys.Parameters, parameters);
        if (room is not null)
        {
            body.PutUtfString(FrameKeys.Room, room);
        }
        return SendAsync(FrameKind.ExtensionRequest, body);
    }

    /// <summary>The next frame that arrives; fails when the connection closes first or nothing comes in time.</summary>
    public async Task<Frame> NextAsync()
    {
        using var deadline = new CancellationTokenSource(Eventually.Deadline);
        try
        {
            var frame = await _received.Reader.ReadAsync(deadline.Token);
            LastSequence = Math.Max(LastSequence, frame.Body.GetLong(FrameKeys.Sequence));
            if (frame.Kind is FrameKind.LoginOk or FrameKind.ResumeOk)
            {
                ResumeToken = frame.Body.GetUtfString(FrameKeys.ResumeToken);
            }
            return frame;
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException("The server closed the connection.");
        }
    }

    /// <summary>Skips frames until one of <paramref name="kind"/> arrives.</summary>
    public async Task<Frame> WaitForAsync(FrameKind kind)
    {
        while (true)
        {
            var frame = await NextAsync();
            if (frame.Kind == kind)
            {
                return frame;
            }
        }
    }

    /// <summary>Skips frames until the extension response <paramref name="command"/> arrives; its parameters.</summary>
    public async Task<ServerObject> WaitForResponseAsync(string command)
    {
        while (true)
        {
            var frame = await WaitForAsync(FrameKind.ExtensionResponse);
            if (frame.Body.GetUtfString(FrameKeys.Command) == command)
            {
                return frame.Body.GetServerObject(FrameKeys.Parameters)!;
            }
        }
    }

    /// <summary>Reads until the server closes the connection; the reason it gave, if any.</summary>
    public async Task<string?> WaitForCloseAsync()
    {
        string? reason = null;
        try
        {
            while (true)
            {
                var frame = await NextAsync();
                if (frame.Kind == FrameKind.Disconnect)
                {
                    reason = frame.Body.GetUtfString(FrameKeys.Reason);
                }
            }
        }
        catch (InvalidOperationException)
        {
            return reason;
        }
    }

    /// <summary>Cuts the socket with a reset, as a lost network does, without saying goodbye.</summary>
    public void Cut()
    {
        _tcp.Client.LingerState = new LingerOption(true, 0);
        _tcp.Client.Close();
    }

    public async ValueTask DisposeAsync()
    {
        _tcp.Dispose();
        await _reading.ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private async Task ReadAsync(PipeReader input)
    {
        var reader = new FrameReader(input, new FrameLimits(1024 * 1024, 64));
        try
        {
            while (await reader.ReadAsync() is { } frame)
            {
                await _received.Writer.WriteAsync(frame);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or FrameException)
        {
        }
        finally
        {
            _received.Writer.TryComplete();
        }
    }
}
