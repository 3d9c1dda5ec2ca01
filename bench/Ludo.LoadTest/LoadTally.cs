using System.Collections.Concurrent;
using System.Diagnostics;
using HdrHistogram;

namespace Ludo.LoadTest;

/// <summary>What every bot of a run counts and times, shared between them.</summary>
internal sealed class LoadTally
{
    private static readonly long s_longest = Stopwatch.Frequency * 120;

    private readonly ConcurrentDictionary<string, long> _errors = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> _events = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _tables = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _stuck = new(StringComparer.Ordinal);
    private long _finished;
    private long _commands;
    private long _unanswered;

    /// <summary>From a roll or move sent to the user-variable update that answers it, in stopwatch ticks.</summary>
    public HistogramBase Turns { get; } = new LongConcurrentHistogram(1, s_longest, 3);

    /// <summary>From a join sent to the table's room join.</summary>
    public HistogramBase Joins { get; } = new LongConcurrentHistogram(1, s_longest, 3);

    /// <summary>Once set, bots send nothing new: no roll, move or join.</summary>
    public bool Stopping { get; set; }

    public long GamesFinished => Interlocked.Read(ref _finished);

    public long Commands => Interlocked.Read(ref _commands);

    /// <summary>Rolls and moves the server never answered: it refuses without a word.</summary>
    public long Unanswered => Interlocked.Read(ref _unanswered);

    public int TablesSeen => _tables.Count;

    /// <summary>Tables where a seated bot heard nothing for the stuck limit before the result.</summary>
    public int TablesStuck => _stuck.Count;

    public IReadOnlyDictionary<string, long> Errors => _errors;

    public IReadOnlyDictionary<string, long> Events => _events;

    public void Error(string kind) => _errors.AddOrUpdate(kind, 1, (_, count) => count + 1);

    /// <summary>Something that happens in a sound game too, counted to be shown.</summary>
    public void Event(string kind) => _events.AddOrUpdate(kind, 1, (_, count) => count + 1);

    public void Joined(string table, long ticks)
    {
        _tables.TryAdd(table, false);
        Joins.RecordValue(Math.Max(1, ticks));
    }

    /// <summary>Counts the table's game once, whichever of its bots sees the result first.</summary>
    public void Finished(string table)
    {
        if (_tables.TryUpdate(table, true, false))
        {
            Interlocked.Increment(ref _finished);
        }
    }

    public void Stuck(string table)
    {
        if (_stuck.TryAdd(table, true))
        {
            Error("table stuck: no frame for its players within the limit");
        }
    }

    public void Sent() => Interlocked.Increment(ref _commands);

    public void Answered(long ticks) => Turns.RecordValue(Math.Min(s_longest, Math.Max(1, ticks)));

    public void NotAnswered() => Interlocked.Increment(ref _unanswered);
}
