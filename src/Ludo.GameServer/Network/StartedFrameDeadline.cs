using System.IO.Pipelines;
using Ludo.Protocol.Framing;

namespace Ludo.GameServer.Network;

/// <summary>
/// The connection's input with a deadline on every frame once its first byte has come: a client that sends half a
/// frame and stops (or trickles it byte by byte) is cut when the time is up, instead of holding its session open
/// for ever. Between frames a connection may be quiet as long as it likes.
/// </summary>
internal sealed class StartedFrameDeadline(PipeReader inner, TimeSpan deadline, TimeProvider time) : PipeReader
{
    private SequencePosition _end;
    private bool _partial;
    private long _startedAt;
    private volatile bool _expired;

    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        if (!_partial)
        {
            var quiet = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
            _end = quiet.Buffer.End;
            return quiet;
        }
        var left = deadline - time.GetElapsedTime(_startedAt);
        if (left <= TimeSpan.Zero)
        {
            throw Expired();
        }
        _expired = false;
        ReadResult result;
        using (time.CreateTimer(_ => Expire(), null, left, Timeout.InfiniteTimeSpan))
        {
            result = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
        }
        _end = result.Buffer.End;
        // Whatever the read brought, the frame has had its whole time once the timer has gone off.
        if (_expired)
        {
            inner.AdvanceTo(result.Buffer.Start, result.Buffer.End);
            throw Expired();
        }
        return result;
    }

    public override bool TryRead(out ReadResult result)
    {
        if (inner.TryRead(out result))
        {
            _end = result.Buffer.End;
            return true;
        }
        return false;
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        // Bytes left unconsumed are the start of a frame still to come: its time runs from the first read that left them.
        var partial = !consumed.Equals(_end);
        if (partial && !_partial)
        {
            _startedAt = time.GetTimestamp();
        }
        _partial = partial;
        inner.AdvanceTo(consumed, examined);
    }

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    private void Expire()
    {
        _expired = true;
        inner.CancelPendingRead();
    }

    private FrameException Expired() => new($"A frame was started and not finished within {deadline.TotalSeconds:0.#} s.");
}
