/*
 * Gives the benchmarks a zone connection that costs little on the client side. LogInAsync uses the
 * protocol's frame reader to get through the login, then drops it and keeps only the socket. From
 * then on frames are read as a header and a body length, with the content left undecoded. Both
 * buffers are reused between reads, so a client serves one caller at a time.
 */
using System.Buffers.Binary;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Ludo.BenchHost;
using Ludo.Protocol.Framing;

namespace Ludo.NetworkBench;

/// <summary>A logged-in connection to the zone over a bare socket, without the client library.</summary>
internal sealed class BareZoneClient : IDisposable
{
    private readonly Socket _socket;
    private readonly byte[] _header = new byte[FrameCodec.HeaderBytes];
    /// <summary>
    /// Grows to the largest body seen and is then reused: after a 300-byte body, one of 120 bytes
    /// fills only the first 120.
    /// </summary>
    private byte[] _body = [];

    private BareZoneClient(Socket socket) => _socket = socket;

    /// <summary>Connects, logs in with <paramref name="idToken"/> and reads up to the "room_joined" response.</summary>
    public static async Task<BareZoneClient> LogInAsync(int port, string idToken, CancellationToken cancellationToken)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port, cancellationToken);
            // The stream does not own the socket, so disposing it on return leaves the connection
            // open for the client.
            await using var stream = new NetworkStream(socket, ownsSocket: false);
            await stream.WriteAsync(ZoneLogin.Frame(idToken), cancellationToken);
            var input = PipeReader.Create(stream, new StreamPipeReaderOptions(leaveOpen: true));
            var reader = new FrameReader(input, FrameLimits.Default);
            // Other frames that arrive before the awaited response are read and ignored; a null
            // frame ends the loop as a closed connection.
            while (await reader.ReadAsync(cancellationToken) is { } frame)
            {
                if (frame.Kind == FrameKind.LoginError)
                {
                    throw new InvalidOperationException($"Login refused: {frame.Body.GetUtfString(FrameKeys.Message)}");
                }
                if (frame.Kind == FrameKind.ExtensionResponse && frame.Body.GetUtfString(FrameKeys.Command) == "room_joined")
                {
                    await input.CompleteAsync();
                    return new BareZoneClient(socket);
                }
            }
            throw new IOException("The server closed the connection before the lobby.");
        }
        catch
        {
            // Until a client is returned nobody else holds the socket, so a refusal, cancellation
            // or lost connection must release it here.
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Sends an encoded frame and reads the next frame's bytes, without decoding them.</summary>
    public async Task RoundTripAsync(byte[] request)
    {
        // Assumes one answer per request. A command that sends more needs a SkipFrameAsync for
        // each extra frame, as EconomyBench does after the first spin, or later round trips would
        // read stale answers.
        await _socket.SendAsync(request);
        await SkipFrameAsync();
    }

    /// <summary>Reads the next frame's bytes, without decoding them.</summary>
    public async Task SkipFrameAsync()
    {
        await ReadExactlyAsync(_header);
        var length = BinaryPrimitives.ReadInt32BigEndian(_header);
        if (_body.Length < length)
        {
            _body = new byte[length];
        }
        await ReadExactlyAsync(_body.AsMemory(0, length));
    }

    public void Dispose() => _socket.Dispose();

    private async Task ReadExactlyAsync(Memory<byte> buffer)
    {
        // TCP may deliver a frame in pieces, so this repeats until the buffer is full; an empty
        // buffer returns at once.
        while (buffer.Length > 0)
        {
            var read = await _socket.ReceiveAsync(buffer);
            if (read == 0)
            {
                throw new IOException("closed");
            }
            buffer = buffer[read..];
        }
    }
}
