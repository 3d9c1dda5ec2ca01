using BenchmarkDotNet.Attributes;
using Platform.Entities;

namespace Ludo.Benchmarks.Entities;

/// <summary>
/// One steady frame: every entity has a watched component replaced, then the reactive system collects,
/// filters and executes over them. Divide the mean by <see cref="Entities"/> for the cost per entity.
/// </summary>
[MemoryDiagnoser]
public class ReactiveReplaceBenchmark
{
    private LudoEntity[] _entities = null!;
    private ChipsSumSystem _system = null!;
    private int[] _values = null!;
    private bool[] _dirty = null!;
    private int[] _dirtyList = null!;
    private int _frame;

    [Params(1_000, 10_000)]
    public int Entities { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var context = new Contexts().ludo;
        _entities = new LudoEntity[Entities];
        for (var i = 0; i < Entities; i++)
        {
            _entities[i] = context.CreateEntity();
            _entities[i].AddPlayerChips(i);
        }

        _system = new ChipsSumSystem(context);
        _values = new int[Entities];
        _dirty = new bool[Entities];
        _dirtyList = new int[Entities];
        ReplaceCollectExecute();
    }

    [Benchmark(Baseline = true, Description = "plain arrays: write, mark dirty once, sum dirty")]
    public long PlainArrays()
    {
        _frame++;
        var count = 0;
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = _frame;
            if (!_dirty[i])
            {
                _dirty[i] = true;
                _dirtyList[count++] = i;
            }
        }

        long sum = 0;
        for (var i = 0; i < count; i++)
        {
            var index = _dirtyList[i];
            _dirty[index] = false;
            sum += _values[index];
        }

        return sum;
    }

    [Benchmark(Description = "ReplacePlayerChips on each + reactive Execute")]
    public long ReplaceCollectExecute()
    {
        ReplaceAndCollect();
        return ExecuteSystem();
    }

    /// <summary>The first half of a frame, apart so that a split measurement can time it alone.</summary>
    public void ReplaceAndCollect()
    {
        _frame++;
        foreach (var entity in _entities)
        {
            entity.ReplacePlayerChips(_frame);
        }
    }

    /// <summary>The second half of a frame: the reactive system takes, filters and executes what was collected.</summary>
    public long ExecuteSystem()
    {
        _system.Execute();
        return _system.Sum;
    }

    private sealed class ChipsSumSystem(LudoContext context) : ReactiveSystem<LudoEntity>(context)
    {
        public long Sum { get; private set; }

        protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) => context.CreateCollector(LudoMatcher.PlayerChips.Added());

        protected override bool Filter(LudoEntity entity) => entity.hasPlayerChips;

        protected override void Execute(List<LudoEntity> entities)
        {
            long total = 0;
            foreach (var entity in entities)
            {
                total += entity.playerChips?.value ?? 0;
            }

            Sum = total;
        }
    }
}
