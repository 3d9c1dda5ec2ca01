/*
 * Runs both ends of one loopback TCP connection in this process. StartAsync connects them and
 * starts the serve loop, which reads a request by its length prefix and answers with a prepared
 * reply; RoundTripAsync then drives the client end, one trip at a time. Disposal closes the
 * sockets, which is what ends the loop.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Ludo.NetworkBench;

/// <summary>The floor to compare with: length-prefixed messages echoed over a bare loopback socket, no parsing.</summary>
internal sealed class RawPingPong : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Socket _client = new(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private Task _serving = Task.CompletedTask;
    private Socket? _accepted;

    public async Task StartAsync(int replyBytes)
    {
        _listener.Start();
        var accepting = _listener.AcceptSocketAsync();
        // Port 0 let the system choose a port, so the real one is read back from the started
        // listener.
        await _client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)_listener.LocalEndpoint).Port);
        _accepted = await accepting;
        _accepted.NoDelay = true;
        _serving = ServeAsync(_accepted, replyBytes);
    }

    /// <summary>Sends <paramref name="request"/> and waits for the whole reply.</summary>
    public async Task RoundTripAsync(byte[] request, byte[] reply)
    {
        await _client.SendAsync(request);
        await ReadExactlyAsync(_client, reply);
    }

    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        _accepted?.Dispose();
        _listener.Stop();
        // The serve loop ends by throwing once its socket is closed; the empty continuation waits
        // for that without rethrowing it.
        await _serving.ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private static async Task ServeAsync(Socket socket, int replyBytes)
    {
        var header = new byte[4];
        var body = new byte[1 << 20];
        var reply = new byte[replyBytes];
        // The prefix counts the bytes after itself: a 100-byte reply carries 96.
        BinaryPrimitives.WriteInt32BigEndian(reply, replyBytes - 4);
        while (true)
        {
            await ReadExactlyAsync(socket, header);
            await ReadExactlyAsync(socket, body.AsMemory(0, BinaryPrimitives.ReadInt32BigEndian(header)));
            await socket.SendAsync(reply);
        }
    }

    private static async Task ReadExactlyAsync(Socket socket, Memory<byte> buffer)
    {
        while (buffer.Length > 0)
        {
            // A receive may return only part of a message, so the rest of the buffer is asked for
            // until it is full.
            var read = await socket.ReceiveAsync(buffer);
            if (read == 0)
            {
                throw new IOException("closed");
            }
            buffer = buffer[read..];
        }
    }
}
