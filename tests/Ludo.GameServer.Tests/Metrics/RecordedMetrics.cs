using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using Ludo.GameServer.Metrics;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Metrics;

/// <summary>
/// What one server's own meter records, heard through a listener of that server's meter factory only, so servers
/// of other tests running at the same time do not count. Labels are written "key=value" joined by commas.
/// </summary>
public sealed class RecordedMetrics : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(10);

    private readonly MeterListener _listener = new();
    private readonly ConcurrentDictionary<(string Name, string Labels), double> _sums = new();
    private readonly ConcurrentDictionary<(string Name, string Labels), double> _observed = new();
    private readonly ConcurrentQueue<(string Name, string Labels, double Value)> _values = new();

    public RecordedMetrics(IServiceProvider services)
    {
        var factory = services.GetRequiredService<IMeterFactory>();
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == ServerMetrics.MeterName && instrument.Meter.Scope == factory)
            {
                listener.EnableMeasurementEvents(instrument);
            }
        };
        _listener.SetMeasurementEventCallback<long>((instrument, value, tags, _) => Record(instrument, value, tags));
        _listener.SetMeasurementEventCallback<double>((instrument, value, tags, _) => Record(instrument, value, tags));
        _listener.Start();
    }

    /// <summary>The sum of what a counter or up-down counter recorded under exactly these labels.</summary>
    public double Sum(string name, string labels = "") => _sums.GetValueOrDefault((name, labels));

    /// <summary>The sum over every label of the instrument.</summary>
    public double Total(string name) => _sums.Where(entry => entry.Key.Name == name).Sum(entry => entry.Value);

    /// <summary>Every value a histogram recorded under these labels, in order.</summary>
    public IReadOnlyList<double> Values(string name, string labels) =>
        [.. _values.Where(value => value.Name == name && value.Labels == labels).Select(value => value.Value)];

    /// <summary>What an observable instrument reports now.</summary>
    public double Observe(string name, string labels)
    {
        _listener.RecordObservableInstruments();
        return _observed.GetValueOrDefault((name, labels));
    }

    /// <summary>Waits, up to a bounded time, for <paramref name="figure"/> to reach <paramref name="expected"/>, and asserts it did.</summary>
    public static async Task WaitForAsync(double expected, Func<double> figure)
    {
        var deadline = DateTime.UtcNow + s_patience;
        while (figure() != expected && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }
        Assert.Equal(expected, figure());
    }

    public void Dispose() => _listener.Dispose();

    private void Record(Instrument instrument, double value, ReadOnlySpan<KeyValuePair<string, object?>> tags)
    {
        var labels = string.Join(",", tags.ToArray().Select(tag => $"{tag.Key}={tag.Value}"));
        switch (instrument)
        {
            case ObservableGauge<long>:
                _observed[(instrument.Name, labels)] = value;
                break;
            case Histogram<double>:
                _values.Enqueue((instrument.Name, labels, value));
                break;
            default:
                _sums.AddOrUpdate((instrument.Name, labels), value, (_, sum) => sum + value);
                break;
        }
    }
}
