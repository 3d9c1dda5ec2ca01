using System.Runtime.InteropServices;

namespace Platform.Entities;

/// <summary>
/// At each execute step, takes the entities collected since the last one, keeps those that are still
/// alive and pass <see cref="Filter"/>, and hands them to <see cref="Execute(List{TEntity})"/> once,
/// when any are left. Entities collected while that step runs wait for the next one. The list stays
/// the system's own: read it during the call, do not keep or change it.
/// </summary>
/// <remarks>
/// A system overrides <see cref="Execute(TEntity)"/> to handle its entities one by one: a failure for one
/// is logged with the system's name and the rest of the batch still runs. A system that acts on the batch
/// as a whole overrides <see cref="Execute(List{TEntity})"/> instead (and may call the base for the
/// one-by-one part). Either way a failure is logged and the batch is cleared as normal, so the frame goes on.
/// </remarks>
public abstract class ReactiveSystem<TEntity> : IReactiveSystem
    where TEntity : Entity
{
    private readonly ICollector<TEntity> _collector;
    // The list each step takes its batch into; emptied after the step and kept for the next.
    private readonly List<TEntity> _batch = new(BatchRoom);

    // Room for a batch, and the calls into the system, made with the system, so that its first batch in play
    // allocates nothing either.
    private const int BatchRoom = 8;
    private readonly Action<TEntity> _executeOne;
    private readonly Action<List<TEntity>> _executeBatch;

    protected ReactiveSystem(IContext<TEntity> context)
    {
        _executeOne = Execute;
        _executeBatch = Execute;
        _collector = GetTrigger(context);
    }

    protected ReactiveSystem(ICollector<TEntity> collector)
    {
        _executeOne = Execute;
        _executeBatch = Execute;
        _collector = collector;
    }

    /// <summary>Builds the collector; called once, from the constructor, before derived constructors run.</summary>
    protected abstract ICollector<TEntity> GetTrigger(IContext<TEntity> context);

    protected abstract bool Filter(TEntity entity);

    /// <summary>Handles the batch; by default each entity through <see cref="Execute(TEntity)"/>, a failure of one not stopping the rest.</summary>
    protected virtual void Execute(List<TEntity> entities) => ReactiveFailures.ExecuteEach(this, entities, _executeOne);

    /// <summary>Handles one entity of the batch; see <see cref="Execute(List{TEntity})"/>.</summary>
    protected virtual void Execute(TEntity entity) => throw ReactiveFailures.NoExecuteStep(this);

    public void Activate() => _collector.Activate();

    public void Deactivate() => _collector.Deactivate();

    public void Clear() => _collector.ClearCollectedEntities();

    public void Execute()
    {
        if (_collector.count == 0)
        {
            return;
        }

        var buffer = _collector.TakeCollectedEntities(_batch);
        try
        {
            if (KeepFiltered(buffer) > 0)
            {
                ReactiveFailures.ExecuteBatch(this, buffer, _executeBatch);
            }
        }
        finally
        {
            ReleaseAll(buffer);
        }
    }

    // The loops live outside the method with the try block so that they are compiled as the frame's hot code,
    // with the filter call inlined where one system dominates.
    private int KeepFiltered(List<TEntity> buffer)
    {
        var entities = CollectionsMarshal.AsSpan(buffer);
        var kept = 0;
        for (var i = 0; i < entities.Length; i++)
        {
            var entity = entities[i];
            if (entity.isEnabled && Filter(entity))
            {
                // Swapped, not overwritten, so that every entity stays listed for the release even if a filter throws.
                if (kept != i)
                {
                    entities[i] = entities[kept];
                    entities[kept] = entity;
                }

                kept++;
            }
        }

        for (var i = kept; i < entities.Length; i++)
        {
            entities[i].Release();
        }

        CollectionsMarshal.SetCount(buffer, kept);
        return kept;
    }

    private static void ReleaseAll(List<TEntity> buffer)
    {
        foreach (var entity in CollectionsMarshal.AsSpan(buffer))
        {
            entity.Release();
        }

        buffer.Clear();
    }

    public override string ToString() => $"{GetType().Name}({_collector})";
}
