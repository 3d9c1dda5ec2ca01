/*
 * Runs one connection as a background loop: RunAsync opens a link, ServeAsync reads it while
 * WriteAllAsync drains the outgoing queue, and a break leads to ReconnectAsync or to a final
 * ConnectionLost event. Frames and events leave through one inbound channel, so they keep the
 * order in which they were queued. The outgoing queue, resume token and last sequence number
 * belong to the runner rather than to a link, so they outlive a socket. TrySend, SendPing and Stop
 * are called from outside the loop and share with it the queue, the volatile flags, the stop token
 * and, under _gate, the current link. A runner carries one Start only.
 */
using System.Net.Sockets;
using System.Threading.Channels;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Microsoft.Extensions.Logging;

namespace Platform.Network;

/// <summary>
/// The network side of one <c>Connect</c>: opens the socket, reads frames into the incoming queue and writes
/// the outgoing one, measures pings, and after a socket loss tries to resume the session within the grace
/// period, moving on to the server's next gateway when the one in use keeps failing to answer. It never touches
/// the client's rooms or users; the main thread applies what it queues.
/// </summary>
internal sealed class ConnectionRunner
{
    private const string SentAtKey = "sentAt";
    private static readonly TimeSpan s_goodbyeTime = TimeSpan.FromSeconds(1);

    private readonly ServerConfiguration _configuration;
    /// <summary>
    /// When the configuration names its gateways, this is that same object, so a move made here or
    /// by another holder is seen by both.
    /// </summary>
    private readonly ServerGateways _gateways;
    private readonly TcpClientSettings _settings;
    /// <summary>
    /// Stamped on every Inbound this runner queues, which ties each item to the connection it came
    /// from.
    /// </summary>
    private readonly int _generation;
    private readonly ChannelWriter<Inbound> _inbound;
    private readonly LagAverage _lag;
    private readonly ILogger _logger;
    private readonly Channel<byte[]> _outgoing;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Guards _link, which the loop swaps while TrySend may be cutting it from another thread.
    /// </summary>
    private readonly Lock _gate = new();
    private ServerLink? _link;
    /// <summary>
    /// Null until a LoginOk brings one; without it a broken link is final, because there is no
    /// session to resume.
    /// </summary>
    private string? _resumeToken;
    /// <summary>
    /// The highest sequence number accepted in this session: sent along with a resume, and used to
    /// drop frames that arrive again.
    /// </summary>
    private long _lastSequence;
    /// <summary>
    /// The reason from a Disconnect frame. Once set, the end of the link counts as intended and no
    /// resume is tried.
    /// </summary>
    private string? _closedByServer;
    private volatile bool _connected;
    private volatile bool _loggedIn;
    private volatile bool _finished;

    public ConnectionRunner(ServerConfiguration configuration, TcpClientSettings settings, int generation, ChannelWriter<Inbound> inbound, LagAverage lag, ILogger logger)
    {
        _configuration = configuration;
        _gateways = configuration.GatewayList();
        _settings = settings;
        _generation = generation;
        _inbound = inbound;
        _lag = lag;
        _logger = logger;
        _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(settings.OutgoingQueueFrames)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
            // An idle writer loop writes the frame within the caller's send, saving a pool thread's wake-up per
            // request; a socket that cannot take it at once makes the loop wait on its own, never the caller.
            AllowSynchronousContinuations = true,
        });
    }

    public bool IsConnected => _connected;

    /// <summary>
    /// Stays true while a broken link is being resumed, unlike IsConnected; FinishAsync clears it,
    /// Stop does not.
    /// </summary>
    public bool IsLoggedIn => _loggedIn;

    /// <summary>True once the connection has ended for good (lost, refused, or disconnected).</summary>
    public bool IsFinished => _finished;

    /// <summary>
    /// Already complete before Start; afterwards it ends only when RunAsync has said goodbye and
    /// disposed its link.
    /// </summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    public void Start() => Completion = Task.Run(RunAsync);

    /// <summary>Queues a frame; while the connection is being restored it waits for the resumed one.</summary>
    public bool TrySend(Frame frame)
    {
        var encoded = FrameCodec.Encode(frame);
        // The limit applies to the frame without its header, so a frame of exactly MaxFrameBytes
        // plus HeaderBytes still passes.
        if (encoded.Length - FrameCodec.HeaderBytes > _settings.Limits.MaxFrameBytes)
        {
            _logger.LogError("A {Kind} frame of {Bytes} bytes is over the limit of {Limit}; it is not sent", frame.Kind, encoded.Length, _settings.Limits.MaxFrameBytes);
            return false;
        }
        if (_finished || _stop.IsCancellationRequested)
        {
            _logger.LogWarning("{Kind} is not sent: the client is not connected", frame.Kind);
            return false;
        }
        // With FullMode.Wait, TryWrite returns false on a full queue instead of blocking or
        // dropping an older frame.
        if (_outgoing.Writer.TryWrite(encoded))
        {
            return true;
        }
        _logger.LogError("{Kind} is not sent: {Count} frames wait to be written, the connection has stalled", frame.Kind, _settings.OutgoingQueueFrames);
        lock (_gate)
        {
            // A full queue means the socket is not taking data. Cutting the link makes the loop
            // treat it as broken and go on to resume or report the loss; the frame refused here is
            // not queued.
            _link?.Cut();
        }
        return false;
    }

    /// <summary>
    /// The timestamp is expected back in the Pong, so the lag is measured on this machine's clock
    /// alone and needs no agreement with the server's.
    /// </summary>
    public void SendPing() => TrySend(new Frame(FrameKind.Ping, new ServerObject().PutLong(SentAtKey, _settings.Time.GetTimestamp())));

    /// <summary>Ends the connection without retrying: the server is told to log the user out, then the socket closes.</summary>
    public void Stop()
    {
        // The flags change before the cancellation, so callers see the end at once. _loggedIn is
        // left as it is, because SayGoodbyeAsync reads it later to decide whether a logout is due.
        _finished = true;
        _connected = false;
        _stop.Cancel();
    }

    private async Task RunAsync()
    {
        var stop = _stop.Token;
        ServerLink? link = null;
        try
        {
            link = await OpenFirstAsync(stop).ConfigureAwait(false);
            if (link is null)
            {
                return;
            }
            Use(link);
            // Posted before the first read, so listeners get the Connection event ahead of any
            // frame from this link.
            await PostAsync(new ServerEvent(ServerEventType.Connection) { Success = true }).ConfigureAwait(false);
            while (true)
            {
                await ServeAsync(link, stop).ConfigureAwait(false);
                if (stop.IsCancellationRequested)
                {
                    return;
                }
                // The link is withdrawn before it is disposed, so TrySend cannot cut a disposed
                // one; the local is then cleared so that the finally block does not dispose it
                // again.
                Use(null);
                await link.DisposeAsync().ConfigureAwait(false);
                link = null;
                // A close announced by the server, or a break before any login, ends the
                // connection here; only an unannounced break of a logged-in session goes on to the
                // retries.
                if (_closedByServer is not null || _resumeToken is null)
                {
                    await FinishAsync(Lost(_closedByServer ?? "The server closed the connection.")).ConfigureAwait(false);
                    return;
                }
                _logger.LogInformation("The connection to the server broke; trying to resume the session");
                await PostAsync(new ServerEvent(ServerEventType.ConnectionRetry)).ConfigureAwait(false);
                var (resumed, failure) = await ReconnectAsync(stop).ConfigureAwait(false);
                if (resumed is null)
                {
                    // A stop during the retries is the caller's own wish, so it is not reported as
                    // a loss.
                    if (!stop.IsCancellationRequested)
                    {
                        _logger.LogWarning("The session could not be resumed: {Reason}", failure);
                        await FinishAsync(Lost(failure)).ConfigureAwait(false);
                    }
                    return;
                }
                link = resumed;
                Use(link);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            _logger.LogError(e, "The connection to the game server failed");
            await FinishAsync(Lost("The connection failed.")).ConfigureAwait(false);
        }
        finally
        {
            Use(null);
            _finished = true;
            // Completing the queue makes later TryWrite calls fail, even for a TrySend that passed
            // its check just before _finished was set.
            _outgoing.Writer.TryComplete();
            // A link is still held here after a stop or an unexpected failure; the ordinary loss
            // paths have already disposed theirs.
            if (link is not null)
            {
                await SayGoodbyeAsync(link).ConfigureAwait(false);
                await link.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// Tries each gateway once, from the one in use on: the first that takes the connection is the one in use
    /// after it. When none does, the failed connection is reported and null returned.
    /// </summary>
    private async Task<ServerLink?> OpenFirstAsync(CancellationToken stop)
    {
        var fault = "";
        // Bounded by the number of gateways, not by the index. With three gateways and index 1 in
        // use, the tries go to 1, 2 and 0, and if nobody else moves it the index ends at 1 again.
        for (var tried = 0; tried < _gateways.All.Count; tried++)
        {
            var gateway = _gateways.Current;
            try
            {
                return await ServerLink.OpenAsync(gateway.Host, gateway.Port, _settings.ConnectTimeout, _settings.Limits, stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or TimeoutException)
            {
                _logger.LogWarning("Could not connect to {Gateway}: {Fault}", gateway, e.Message);
                fault = e.Message;
                _gateways.MoveOnFrom(gateway);
            }
        }
        // Reports the fault of the last gateway tried; the earlier ones are only in the log.
        await FinishAsync(new ServerEvent(ServerEventType.Connection) { Success = false, Reason = fault }).ConfigureAwait(false);
        return null;
    }

    private void Use(ServerLink? link)
    {
        lock (_gate)
        {
            _link = link;
        }
        _connected = link is not null;
    }

    /// <summary>Reads the link until it breaks or the connection is stopped, writing the outgoing queue meanwhile.</summary>
    private async Task ServeAsync(ServerLink link, CancellationToken stop)
    {
        // A source of its own lets the writer be stopped when the link breaks, without stopping
        // the whole runner.
        using var serving = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var writing = WriteAllAsync(link, serving.Token);
        try
        {
            // A null frame means the link has ended. Each way out of this loop returns normally
            // for the expected faults, and RunAsync decides what follows.
            while (await link.ReadAsync(stop).ConfigureAwait(false) is { } frame)
            {
                if (frame.IsFromClient)
                {
                    // Caught just below, so a frame kind reserved for clients ends the link in the
                    // same way as a malformed one.
                    throw new FrameException($"The server may not send {frame.Kind}.");
                }
                await ReceiveAsync(frame, stop).ConfigureAwait(false);
            }
        }
        catch (FrameException e)
        {
            _logger.LogWarning("The server sent a broken frame: {Fault}", e.Message);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            _logger.LogDebug("The connection broke: {Fault}", e.Message);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        finally
        {
            // The writer must be finished before this returns: the queue is declared
            // single-reader, and the next link starts a writer of its own. Frames still queued
            // wait for that one.
            await serving.CancelAsync().ConfigureAwait(false);
            await writing.ConfigureAwait(false);
        }
    }

    private async Task WriteAllAsync(ServerLink link, CancellationToken cancellationToken)
    {
        try
        {
            while (true)
            {
                var frame = await _outgoing.Reader.ReadAsync(cancellationToken).ConfigureAwait(false);
                if (!await link.WriteAsync(frame, cancellationToken).ConfigureAwait(false))
                {
                    // The reader does not notice a failed write by itself; cutting the link ends
                    // its wait, so that ServeAsync can return.
                    link.Cut();
                    return;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            _logger.LogDebug("Writing to the server failed: {Fault}", e.Message);
            link.Cut();
        }
    }

    private async Task ReceiveAsync(Frame frame, CancellationToken stop)
    {
        var body = frame.Body;
        if (_configuration.Debug)
        {
            // Kinds only: bodies carry tokens and profiles.
            _logger.LogDebug("Received {Kind}", frame.Kind);
        }
        switch (frame.Kind)
        {
            case FrameKind.Pong:
                // The elapsed time is capped at int.MaxValue before the cast, and a negative
                // result becomes 0 below; the event carries what _lag.Add returns, not the single
                // measurement.
                var lag = (int)Math.Min(int.MaxValue, _settings.Time.GetElapsedTime(body.GetLong(SentAtKey)).TotalMilliseconds);
                await PostAsync(new ServerEvent(ServerEventType.PingPong) { Lag = _lag.Add(Math.Max(0, lag)) }).ConfigureAwait(false);
                return;
            case FrameKind.Disconnect:
                // Only records the reason. Reading goes on until the link ends, and RunAsync then
                // reports this text in the ConnectionLost event.
                _closedByServer = body.GetUtfString(FrameKeys.Reason) ?? "The server closed the connection.";
                _logger.LogInformation("The server closes the connection: {Reason}", _closedByServer);
                return;
            // ReconnectAsync reads the answer to a resume directly from its new link, so one that
            // reaches this point was not asked for.
            case FrameKind.ResumeOk or FrameKind.ResumeError:
                _logger.LogWarning("{Kind} arrived without a resume; ignored", frame.Kind);
                return;
            case FrameKind.LoginOk:
                // The token is taken out of the body before the frame is queued, so the consumer
                // of the inbound queue does not see it.
                _resumeToken = body.GetUtfString(FrameKeys.ResumeToken);
                body.Remove(FrameKeys.ResumeToken);
                // A login starts a new session, numbered from its own start.
                _lastSequence = 0;
                _loggedIn = true;
                break;
        }
        // Drops what was already accepted. With _lastSequence at 41, a 41 sent again after a
        // resume is dropped, while 42 passes and becomes the new mark. Frames without a number
        // skip the check.
        if (body.ContainsKey(FrameKeys.Sequence))
        {
            var sequence = body.GetLong(FrameKeys.Sequence);
            if (sequence <= _lastSequence)
            {
                _logger.LogDebug("Frame {Sequence} arrived twice; the copy is dropped", sequence);
                return;
            }
            _lastSequence = sequence;
        }
        await _inbound.WriteAsync(new Inbound(_generation, frame, null), stop).ConfigureAwait(false);
    }

    /// <returns>The resumed link, or null and why the session could not be resumed.</returns>
    private async Task<(ServerLink? Link, string Failure)> ReconnectAsync(CancellationToken stop)
    {
        var time = _settings.Time;
        var started = time.GetTimestamp();
        // Measured from the start of the retries, so delays, connecting and waiting for answers
        // all use up the same grace period.
        TimeSpan Remaining() => _settings.ReconnectGrace - time.GetElapsedTime(started);
        var delay = _settings.FirstRetryDelay;
        ServerGateway? countedAt = null;
        var unansweredHere = 0;
        for (var attempt = 1; attempt <= _settings.RetryAttempts && Remaining() > TimeSpan.Zero; attempt++)
        {
            // Waits before the first attempt too, and never beyond the grace period. The delay
            // doubles up to its maximum: from 1 s with a maximum of 5 s it runs 1, 2, 4, 5, 5.
            await Task.Delay(Min(delay, Remaining()), time, stop).ConfigureAwait(false);
            delay = Min(delay * 2, _settings.MaxRetryDelay);
            var remaining = Remaining();
            if (remaining <= TimeSpan.Zero)
            {
                break;
            }
            var gateway = _gateways.Current;
            if (gateway != countedAt)
            {
                // Moved on here, or by a sign-in call that found the gateway gone: a new gateway starts a new count.
                (countedAt, unansweredHere) = (gateway, 0);
            }
            ServerLink? link = null;
            try
            {
                link = await ServerLink.OpenAsync(gateway.Host, gateway.Port, Min(_settings.ConnectTimeout, remaining), _settings.Limits, stop).ConfigureAwait(false);
                // RunAsync comes here only with a token, hence the null-forgiving operator. The
                // last sequence number tells the server how far this client has got.
                var resume = new ServerObject().PutUtfString(FrameKeys.ResumeToken, _resumeToken!).PutLong(FrameKeys.LastSequence, _lastSequence);
                await link.WriteAsync(FrameCodec.Encode(new Frame(FrameKind.Resume, resume)), stop).ConfigureAwait(false);
                using var answerDeadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
                // When this deadline passes, the read is cancelled while stop is not, which the
                // catch below treats as a failed attempt rather than as a shutdown.
                answerDeadline.CancelAfter(remaining);
                var answer = await link.ReadAsync(answerDeadline.Token).ConfigureAwait(false);
                if (answer is { Kind: FrameKind.ResumeOk } ok)
                {
                    // The server may replace the token on each resume; if it sends none, the old
                    // one stays in use for the next break.
                    _resumeToken = ok.Body.GetUtfString(FrameKeys.ResumeToken) ?? _resumeToken;
                    _logger.LogInformation("Session resumed at {Gateway} after frame {Sequence} on attempt {Attempt}", gateway, _lastSequence, attempt);
                    // Posted before the link is returned and served, so listeners learn of the
                    // resume ahead of the frames that follow it.
                    await PostAsync(new ServerEvent(ServerEventType.ConnectionResume)).ConfigureAwait(false);
                    return (link, "");
                }
                await link.DisposeAsync().ConfigureAwait(false);
                // A refusal is a real answer about the session, so neither waiting nor another
                // gateway is tried.
                if (answer is { Kind: FrameKind.ResumeError } refused)
                {
                    return (null, refused.Body.GetUtfString(FrameKeys.Message) ?? "The server has ended the session.");
                }
                _logger.LogInformation("Resume attempt {Attempt} got {Answer} instead of an answer", attempt, answer?.Kind.ToString() ?? "a closed connection");
                // A closed connection or an unexpected frame counts against the gateway just like
                // a failed connect.
                unansweredHere = Unanswered(gateway, unansweredHere);
            }
            catch (Exception e) when (e is SocketException or TimeoutException or IOException or FrameException
                || (e is OperationCanceledException && !stop.IsCancellationRequested))
            {
                _logger.LogInformation("Resume attempt {Attempt} at {Gateway} failed: {Fault}", attempt, gateway, e.Message);
                // The link is null when opening it was what failed.
                if (link is not null)
                {
                    await link.DisposeAsync().ConfigureAwait(false);
                }
                unansweredHere = Unanswered(gateway, unansweredHere);
            }
        }
        // Reached when either the attempts or the grace period run out.
        return (null, $"The server could not be reached again within {_settings.ReconnectGrace.TotalSeconds:0.#} s.");
    }

    /// <summary>Counts one more attempt that <paramref name="gateway"/> left unanswered, moving on from it after enough in a row.</summary>
    /// <returns>The count for the gateway the next attempt goes to.</returns>
    private int Unanswered(ServerGateway gateway, int before)
    {
        // With AttemptsPerGateway at 3, the counts 0 and 1 become 1 and 2, and the third failure
        // moves on and returns 0. A single gateway has nowhere to move to, so its count just
        // grows.
        if (before + 1 < _settings.AttemptsPerGateway || _gateways.All.Count == 1)
        {
            return before + 1;
        }
        var next = _gateways.MoveOnFrom(gateway);
        _logger.LogWarning("{Gateway} did not answer {Count} attempts in a row; trying {Next}", gateway, before + 1, next);
        return 0;
    }

    private async Task SayGoodbyeAsync(ServerLink link)
    {
        // FinishAsync clears _loggedIn, so a logout goes out after a Stop but not after a
        // connection that was already reported as failed.
        if (!_loggedIn)
        {
            return;
        }
        // Uses a deadline of its own because _stop is normally cancelled by now and would abort
        // the write at once; it also keeps an unresponsive server from holding up the shutdown.
        using var deadline = new CancellationTokenSource(s_goodbyeTime);
        try
        {
            await link.WriteAsync(FrameCodec.Encode(new Frame(FrameKind.Logout, new ServerObject())), deadline.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            _logger.LogDebug("The logout did not reach the server: {Fault}", e.Message);
        }
    }

    private static ServerEvent Lost(string reason) => new(ServerEventType.ConnectionLost) { Reason = reason };

    /// <summary>Marks the connection over before its last event, so a listener of that event may connect again at once.</summary>
    private async Task FinishAsync(ServerEvent last)
    {
        _finished = true;
        _connected = false;
        _loggedIn = false;
        await PostAsync(last).ConfigureAwait(false);
    }

    private async Task PostAsync(ServerEvent serverEvent)
    {
        try
        {
            // After Stop the token is cancelled, so an event still to be posted is dropped quietly
            // and the caller carries on with its cleanup.
            await _inbound.WriteAsync(new Inbound(_generation, null, serverEvent), _stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;
}
