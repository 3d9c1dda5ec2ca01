using BenchmarkDotNet.Attributes;
using Platform.Entities;

namespace Ludo.Benchmarks.Entities;

/// <summary>Reading one component of every member of a group of 10,000, against the same walk over a plain array.</summary>
[MemoryDiagnoser]
public class GroupIterationBenchmark
{
    private const int Count = 10_000;
    private IGroup<LudoEntity> _group = null!;
    private PlayerChipsComponent[] _baseline = null!;

    [GlobalSetup]
    public void Setup()
    {
        var context = new Contexts().ludo;
        _baseline = new PlayerChipsComponent[Count];
        for (var i = 0; i < Count; i++)
        {
            var entity = context.CreateEntity();
            entity.AddPlayerChips(i);
            _baseline[i] = entity.playerChips ?? throw new InvalidOperationException("AddPlayerChips left the entity without chips.");
        }

        _group = context.GetGroup(LudoMatcher.PlayerChips);
    }

    [Benchmark(Baseline = true, Description = "plain array of components")]
    public long PlainArray()
    {
        long sum = 0;
        foreach (var component in _baseline)
        {
            sum += component.value;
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
}
