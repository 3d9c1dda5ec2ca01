using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Ludo.Protocol.Framing;

namespace Ludo.EndToEnd.Tests;

/// <summary>
/// A TCP relay on loopback between the client and the server, so a test can break the network under a
/// running client: cut every relayed connection, and refuse new ones until it lets them through again; or
/// change what the server says in flight, frame by frame.
/// </summary>
public sealed class LoopbackProxy : IAsyncDisposable
{
    private readonly int _target;
    private readonly Func<Frame, Frame>? _toClient;
    private readonly Lock _gate = new();
    private readonly List<TcpClient> _open = [];
    private readonly CancellationTokenSource _stop = new();
    private TcpListener _listener;
    private Task _accepting;
    private volatile bool _refusing;
    private int _refused;

    /// <param name="toClient">When given, every frame from the server passes through it on its way to the client.</param>
    public LoopbackProxy(int targetPort, Func<Frame, Frame>? toClient = null)
    {
        _target = targetPort;
        _toClient = toClient;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptAsync(_listener);
    }

    public int Port { get; }

    /// <summary>Connections relayed so far.</summary>
    public int Accepted { get; private set; }

    /// <summary>Connections reset at once since <see cref="Refuse"/>.</summary>
    public int Refused => Volatile.Read(ref _refused);

    /// <summary>Resets every relayed connection and closes the port, as a network that went away.</summary>
    public async Task CutAsync()
    {
        _listener.Stop();
        await _accepting;
        ResetOpen();
    }

    /// <summary>
    /// Resets every relayed connection and from then on resets each new one at once, keeping the port: a server that
    /// went away, at an address nobody else can take over in the meantime (a freed port may be handed to another test).
    /// </summary>
    public void Refuse()
    {
        _refusing = true;
        ResetOpen();
    }

    /// <summary>Opens the same port again.</summary>
    public void Restore()
    {
        _listener = new TcpListener(IPAddress.Loopback, Port);
        _listener.Start();
        _accepting = AcceptAsync(_listener);
    }

    private static void Reset(TcpClient socket)
    {
        // A relay that saw its other end close has disposed this one already.
        try
        {
            if (socket.Client is { } open)
            {
                open.LingerState = new LingerOption(true, 0);
            }
        }
        catch (ObjectDisposedException)
        {
        }
        socket.Dispose();
    }

    private void ResetOpen()
    {
        lock (_gate)
        {
            foreach (var socket in _open)
            {
                Reset(socket);
            }
            _open.Clear();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await CutAsync();
    }

    private async Task AcceptAsync(TcpListener listener)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(_stop.Token);
                if (_refusing)
                {
                    Interlocked.Increment(ref _refused);
                    Reset(client);
                    continue;
                }
                var server = new TcpClient();
                await server.ConnectAsync(IPAddress.Loopback, _target);
                lock (_gate)
                {
                    _open.Add(client);
                    _open.Add(server);
                    Accepted++;
                }
                _ = RelayAsync(client, server);
                _ = _toClient is null ? RelayAsync(server, client) : RewriteAsync(server, client, _toClient);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    private static async Task RewriteAsync(TcpClient from, TcpClient to, Func<Frame, Frame> rewrite)
    {
        var reader = new FrameReader(PipeReader.Create(from.GetStream()), new FrameLimits(1024 * 1024, 64));
        var writer = new FrameWriter(PipeWriter.Create(to.GetStream()));
        try
        {
            while (await reader.ReadAsync() is { } frame)
            {
                await writer.WriteAsync(rewrite(frame));
            }
            to.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException or FrameException)
        {
            to.Dispose();
        }
    }

    private static async Task RelayAsync(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream());
            to.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            to.Dispose();
        }
    }
}
