using System.Buffers;
using System.Threading.Channels;
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Microsoft.AspNetCore.Connections;

namespace Ludo.GameServer.Network;

/// <summary>
/// One TCP connection of the game protocol. Frames going out wait in a queue bounded in frames and in bytes that
/// one writer loop empties; a client that stops reading fills it and is dropped instead of being buffered for ever.
/// </summary>
public sealed class ClientConnection
{
    // Kestrel holds back a flush past 64 KiB of unsent output; a batch stays under that.
    private const int FlushBytes = 32 * 1024;

    private readonly ConnectionContext _context;
    private readonly Channel<OutgoingFrame> _outgoing;
    private readonly CancellationTokenSource _closing = new();
    private readonly ILogger _logger;
    private readonly long _queueBytes;
    private long _queued;

    /// <param name="queueBytes">The most bytes of frames waiting: a count of frames alone would let large answers (pongs carry what the ping had) hold megabytes per connection.</param>
    internal ClientConnection(ConnectionContext context, int queueFrames, long queueBytes, ILogger logger)
    {
        _context = context;
        _logger = logger;
        _queueBytes = queueBytes;
        _outgoing = Channel.CreateBounded<OutgoingFrame>(new BoundedChannelOptions(queueFrames)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
            // The writer loop goes on in a pool thread, not in the sender's call: senders queue under the zone's
            // lock, and a socket write there would make every table of the zone wait for it.
            AllowSynchronousContinuations = false,
        });
    }

    public string Id => _context.ConnectionId;

    /// <summary>The session this connection carries; null until it logs in or resumes. Guarded by the zone's lock.</summary>
    public Session? Session { get; internal set; }

    /// <summary>Cancelled once the server has decided to close the connection.</summary>
    public CancellationToken Closing => _closing.Token;

    /// <summary>Queues an encoded frame; a full queue drops the connection.</summary>
    public bool TrySend(OutgoingFrame frame)
    {
        if (Interlocked.Add(ref _queued, frame.Length) <= _queueBytes && _outgoing.Writer.TryWrite(frame))
        {
            return true;
        }
        Interlocked.Add(ref _queued, -frame.Length);
        if (!_closing.IsCancellationRequested)
        {
            Abort("the client does not read what it is sent");
        }
        return false;
    }

    public bool Send(Frame frame) => TrySend(FrameCodec.Encode(frame));

    /// <summary>Says why, sends what is queued, then closes.</summary>
    public void Close(string reason)
    {
        if (_closing.IsCancellationRequested)
        {
            return;
        }
        _logger.LogInformation("Closing connection {Connection}: {Reason}", Id, reason);
        Send(new Frame(FrameKind.Disconnect, new ServerObject().PutUtfString(FrameKeys.Reason, reason)));
        _outgoing.Writer.TryComplete();
        _closing.Cancel();
    }

    /// <summary>Cuts the connection at once, dropping what is queued.</summary>
    public void Abort(string reason)
    {
        if (_closing.IsCancellationRequested)
        {
            return;
        }
        _logger.LogWarning("Dropping connection {Connection}: {Reason}", Id, reason);
        _outgoing.Writer.TryComplete();
        _closing.Cancel();
        _context.Abort(new ConnectionAbortedException(reason));
    }

    /// <summary>Marks the queue complete so the writer loop ends after what is in it.</summary>
    internal void CompleteOutgoing() => _outgoing.Writer.TryComplete();

    internal async Task RunWriterAsync()
    {
        var output = _context.Transport.Output;
        var reader = _outgoing.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                // What has queued up meanwhile goes out in one flush: one socket write for a table's burst of updates.
                var batched = 0;
                while (batched < FlushBytes && reader.TryRead(out var frame))
                {
                    frame.WriteTo(output);
                    batched += frame.Length;
                }
                Interlocked.Add(ref _queued, -batched);
                var result = await output.FlushAsync().ConfigureAwait(false);
                if (result.IsCompleted || result.IsCanceled)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or ConnectionResetException or ConnectionAbortedException or ObjectDisposedException or InvalidOperationException)
        {
            _logger.LogDebug("Connection {Connection} stopped taking frames: {Fault}", Id, e.Message);
        }
    }
}
