/*
 * Times one create, add-component and destroy cycle on an entity context against a stack that
 * hands out the same record again; Setup must run first, because it makes the context and stocks
 * the stack.
 */
using BenchmarkDotNet.Attributes;

namespace Ludo.Benchmarks.Entities;

/// <summary>Creating an entity with one component, in the steady state where destroyed entities and components are reused.</summary>
[MemoryDiagnoser]
public class CreateEntityBenchmark
{
    private LudoContext _context = null!;
    private readonly Stack<ChipsRecord> _freeRecords = new();

    [GlobalSetup]
    public void Setup()
    {
        _context = new Contexts().ludo;
        _freeRecords.Push(new ChipsRecord());
    }

    [Benchmark(Baseline = true, Description = "free list of records: take one, fill it, give it back")]
    public int FreeListOfRecords()
    {
        // Setup pushed one record and each call gives back the one it took, so the pop succeeds
        // and the loop allocates no record.
        var record = _freeRecords.TryPop(out var free) ? free : new ChipsRecord();
        record.chips = 7;
        _freeRecords.Push(record);
        return record.chips;
    }

    [Benchmark(Description = "create entity + AddPlayerChips + destroy")]
    public LudoEntity CreateWithOneComponent()
    {
        var entity = _context.CreateEntity();
        entity.AddPlayerChips(7);
        entity.Destroy();
        return entity;
    }

    private sealed class ChipsRecord
    {
        public int chips;
    }
}
