using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Ludo.Protocol.Framing;

namespace Ludo.LoadTest;

/// <summary>One bot's socket to the game port: frames in through a pipe, encoded frames out.</summary>
internal sealed class BotConnection : IAsyncDisposable
{
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly PipeReader _input;
    private readonly FrameReader _reader;
    private readonly Lock _sending = new();

    private BotConnection(Socket socket)
    {
        _socket = socket;
        _stream = new NetworkStream(socket, ownsSocket: true);
        _input = PipeReader.Create(_stream);
        _reader = new FrameReader(_input, FrameLimits.Default);
    }

    public static async Task<BotConnection> ConnectAsync(IPEndPoint server, CancellationToken cancellationToken)
    {
        var socket = new Socket(server.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(server, cancellationToken);
            return new BotConnection(socket);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public ValueTask<Frame?> ReadAsync(CancellationToken cancellationToken) => _reader.ReadAsync(cancellationToken);

    /// <remarks>Frames are a few hundred bytes and loopback takes them at once, so the send does not wait in practice.</remarks>
    public void Send(byte[] frame)
    {
        lock (_sending)
        {
            _socket.Send(frame);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _input.CompleteAsync();
        await _stream.DisposeAsync();
    }
}
