using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Ludo.Desktop.Audio;

/// <summary>Whether a clip's samples can be had now.</summary>
internal enum ClipReadiness
{
    /// <summary>No clip has that name, or its synthesis failed.</summary>
    Missing,

    /// <summary>The clip is still being synthesised.</summary>
    Pending,

    Ready,
}

/// <summary>
/// The samples of the game's clips, synthesised on worker threads from start-up. The frame thread only
/// looks: it never waits for the synthesis, so the window opens and runs meanwhile.
/// </summary>
internal sealed class ClipSamples
{
    private readonly ILogger _logger;
    private readonly IReadOnlySet<string> _names;
    private IReadOnlyDictionary<string, float[]>? _rendered;

    /// <param name="names">The clips <paramref name="render"/> makes, known before any is made.</param>
    /// <param name="render">Makes every clip's samples; runs on a worker thread.</param>
    public ClipSamples(ILogger logger, IEnumerable<string> names, Func<IReadOnlyDictionary<string, float[]>> render)
    {
        _logger = logger;
        _names = names.ToHashSet(StringComparer.Ordinal);
        Finished = Task.Run(() => Publish(render));
    }

    /// <summary>Ends once every clip is ready or the synthesis has failed; it never faults.</summary>
    public Task Finished { get; }

    public ClipReadiness Readiness(string name)
    {
        if (!_names.Contains(name))
        {
            return ClipReadiness.Missing;
        }

        if (Volatile.Read(ref _rendered) is not { } rendered)
        {
            return ClipReadiness.Pending;
        }

        return rendered.ContainsKey(name) ? ClipReadiness.Ready : ClipReadiness.Missing;
    }

    /// <summary>The clip's samples when they are ready; false while pending or when there is none.</summary>
    public bool TryGet(string name, out float[] samples)
    {
        samples = [];
        return Volatile.Read(ref _rendered) is { } rendered && rendered.TryGetValue(name, out samples!);
    }

    private void Publish(Func<IReadOnlyDictionary<string, float[]>> render)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var clips = render();
            _logger.LogInformation("Synthesised {Count} sound clips in {Milliseconds} ms", clips.Count, clock.ElapsedMilliseconds);
            Volatile.Write(ref _rendered, clips);
        }
        catch (Exception failure)
        {
            // Every clip turns missing rather than pending for ever: the game plays on without sound.
            _logger.LogError(failure, "The sound clips could not be synthesised; the game plays without them");
            Volatile.Write(ref _rendered, new Dictionary<string, float[]>());
        }
    }
}
