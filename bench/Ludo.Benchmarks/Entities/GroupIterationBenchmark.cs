using BenchmarkDotNet.Attributes;
using Platform.Entities;

namespace Ludo.Benchmarks.Entities;

/// <summary>
/// Reading one component of every member of a group of 10,000, against the least that gives the same sum:
/// one column of the component's values, structs side by side with no objects in between.
/// </summary>
[MemoryDiagnoser]
public class GroupIterationBenchmark
{
    public const int Count = 10_000;
    private IGroup<LudoEntity> _group = null!;
    private ChipsValue[] _chipsColumn = null!;

    [GlobalSetup]
    public void Setup()
    {
        var context = new Contexts().ludo;
        _chipsColumn = new ChipsValue[Count];
        for (var i = 0; i < Count; i++)
        {
            var entity = context.CreateEntity();
            entity.AddPlayerChips(i);
            _chipsColumn[i].value = i;
        }

        _group = context.GetGroup(LudoMatcher.PlayerChips);
    }

    [Benchmark(Baseline = true, Description = "column of values: sum a span of structs")]
    public long ValueColumn()
    {
        long sum = 0;
        foreach (ref readonly var chips in _chipsColumn.AsSpan())
        {
            sum += chips.value;
        }

        return sum;
    }

    [Benchmark(Description = "group.GetEntities() + playerChips")]
    public long Group()
    {
        long sum = 0;
        foreach (var entity in _group.GetEntities())
        {
            sum += entity.playerChips?.value ?? 0;
        }

        return sum;
    }

    /// <summary>The fields of the player-chips component as a value, as a column store would hold them.</summary>
    private struct ChipsValue
    {
        public int value;
    }
}
