using System.Threading.Channels;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// The frames a table sends to one node, delivered in order: Orleans does not keep the order of separate
/// calls, so one call at a time carries whatever queued meanwhile.
/// </summary>
internal sealed class AudienceOutbox
{
    private const int MaxBatch = 256;
    private readonly Channel<TableFrame> _queue = Channel.CreateUnbounded<TableFrame>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ILogger _logger;

    public AudienceOutbox(ITableAudience audience, ILogger logger)
    {
        Audience = audience;
        _logger = logger;
        _ = Task.Run(PumpAsync);
    }

    public ITableAudience Audience { get; }

    public void Send(TableFrame frame) => _queue.Writer.TryWrite(frame);

    /// <summary>Sends what is queued and then stops.</summary>
    public void Complete() => _queue.Writer.TryComplete();

    private async Task PumpAsync()
    {
        var batch = new List<TableFrame>();
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var frame))
            {
                batch.Add(frame);
            }
            try
            {
                await Audience.ReceiveAsync([.. batch]).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A node that is gone loses these frames; its players get the whole room again when they attach elsewhere.
                _logger.LogWarning(e, "A node did not take {Frames} table frames", batch.Count);
            }
            batch.Clear();
        }
    }
}
