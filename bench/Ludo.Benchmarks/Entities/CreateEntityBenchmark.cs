using BenchmarkDotNet.Attributes;

namespace Ludo.Benchmarks.Entities;

/// <summary>Creating an entity with one component, in the steady state where destroyed entities and components are reused.</summary>
[MemoryDiagnoser]
public class CreateEntityBenchmark
{
    private LudoContext _context = null!;
    private object[] _baseline = null!;

    [GlobalSetup]
    public void Setup()
    {
        _context = new Contexts().ludo;
        _baseline = new object[1];
    }

    [Benchmark(Baseline = true, Description = "plain array: store one record")]
    public object PlainArray()
    {
        var record = _baseline[0] as int[] ?? new int[1];
        record[0] = 7;
        _baseline[0] = record;
        return record;
    }

    [Benchmark(Description = "create entity + AddPlayerChips + destroy")]
    public LudoEntity CreateWithOneComponent()
    {
        var entity = _context.CreateEntity();
        entity.AddPlayerChips(7);
        entity.Destroy();
        return entity;
    }
}
