/*
 * Runs one game connection from accept to cleanup. The handler starts the connection's writer
 * loop, then reads frames one by one and awaits the zone for each, so a client's frames are
 * handled in the order they came. The connection's Closing token ties the parts together: a late
 * login, too many messages or a full outgoing queue cancels it, which ends the reading. The
 * finally block then tells the zone, completes the queue and waits for the writer.
 */
using Ludo.GameServer.Hosting;
using Ludo.Protocol.Framing;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Network;

/// <summary>
/// Kestrel's handler of the game port: reads frames under the size, depth, rate and time limits, closes a
/// connection that does not log in in time, and hands every frame to the zone.
/// </summary>
public sealed class GameConnectionHandler(
    Zone.Zone zone,
    Metrics.ServerMetrics metrics,
    IOptions<GameServerOptions> options,
    TimeProvider time,
    ILogger<GameConnectionHandler> logger) : ConnectionHandler
{
    // How long a closing connection may take to send its last frames; a real-time bound on I/O, not game time.
    private static readonly TimeSpan s_drainTime = TimeSpan.FromSeconds(2);

    public override async Task OnConnectedAsync(ConnectionContext context)
    {
        var settings = options.Value;
        metrics.ConnectionOpened();
        var connection = new ClientConnection(context, settings.OutgoingQueueFrames, settings.OutgoingQueueBytes, logger);
        // Not awaited here: the loop sends beside the reading below, and the finally block waits
        // for it.
        var writing = connection.RunWriterAsync();
        var input = new StartedFrameDeadline(context.Transport.Input, settings.FrameDeadline, time);
        var reader = new FrameReader(input, new FrameLimits(settings.MaxFrameBytes, settings.MaxFrameDepth));
        var rate = new MessageRateLimiter(settings.MessagesPerSecond, time);
        // Fires once, since the period is infinite. Close cancels Closing, which wakes a read
        // still waiting for the first frame.
        using var loginTimer = time.CreateTimer(
            _ =>
            {
                if (connection.Session is null)
                {
                    connection.Close("no login in time");
                }
            },
            null,
            settings.LoginTimeout,
            Timeout.InfiniteTimeSpan);
        try
        {
            while (await reader.ReadAsync(connection.Closing).ConfigureAwait(false) is { } frame)
            {
                // The permit is taken before the frame's kind is checked, so a frame of a wrong
                // kind uses up the allowance too.
                if (!rate.TryAcquire())
                {
                    metrics.Refused(Metrics.CommandRefusal.RateLimited);
                    connection.Close("too many messages");
                    break;
                }
                if (!frame.IsFromClient)
                {
                    // Caught below, so a wrong kind is counted, logged and closed just as a
                    // FrameException from the reader is.
                    throw new FrameException($"A client may not send {frame.Kind}.");
                }
                await zone.HandleAsync(connection, frame, connection.Closing).ConfigureAwait(false);
            }
        }
        catch (FrameException e)
        {
            metrics.Refused(Metrics.CommandRefusal.ProtocolError);
            logger.LogWarning("Protocol error on connection {Connection}: {Fault}", connection.Id, e.Message);
            // The client is told only this general reason; the exact fault stays in the log.
            connection.Close("protocol error");
        }
        catch (OperationCanceledException) when (connection.Closing.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is IOException or ConnectionResetException or ConnectionAbortedException)
        {
            logger.LogDebug("Connection {Connection} broke: {Fault}", connection.Id, e.Message);
        }
        finally
        {
            zone.OnConnectionClosed(connection);
            metrics.ConnectionClosed();
            // Must come before the wait: after a plain hang-up nothing else has completed the
            // queue, and the writer would sit waiting for frames until the drain time of 2 s ran
            // out.
            connection.CompleteOutgoing();
            if (await Task.WhenAny(writing, Task.Delay(s_drainTime, CancellationToken.None)).ConfigureAwait(false) != writing)
            {
                connection.Abort("closing took too long");
            }
        }
    }
}
