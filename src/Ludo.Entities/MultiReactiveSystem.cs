namespace Platform.Entities;

/// <summary>
/// A reactive system over several contexts: one collector per context, the entities seen through a type
/// they share. Each entity is listed once even when several collectors hold it. Failures are handled as in
/// <see cref="ReactiveSystem{TEntity}"/>: one by one through <see cref="Execute(TEntity)"/>, or the batch as a whole.
/// </summary>
public abstract class MultiReactiveSystem<TEntity, TContexts> : IReactiveSystem
    where TEntity : class, IEntity
    where TContexts : class, IContexts
{
    private readonly ICollector[] _collectors;
    private readonly List<TEntity> _candidates = new(BatchRoom);
    private readonly HashSet<TEntity> _seen = new(BatchRoom, ReferenceEqualityComparer.Instance);
    private readonly List<TEntity> _buffer = new(BatchRoom);

    // Room for a batch, and the calls into the system, made with the system, so that its first batch in play
    // allocates nothing either.
    private const int BatchRoom = 8;
    private readonly Action<TEntity> _executeOne;
    private readonly Action<List<TEntity>> _executeBatch;

    protected MultiReactiveSystem(TContexts contexts)
    {
        _executeOne = Execute;
        _executeBatch = Execute;
        _collectors = GetTrigger(contexts);
    }

    protected MultiReactiveSystem(ICollector[] collectors)
    {
        _executeOne = Execute;
        _executeBatch = Execute;
        _collectors = collectors;
    }

    protected abstract ICollector[] GetTrigger(TContexts contexts);

    protected abstract bool Filter(TEntity entity);

    /// <summary>Handles the batch; by default each entity through <see cref="Execute(TEntity)"/>, a failure of one not stopping the rest.</summary>
    protected virtual void Execute(List<TEntity> entities) => ReactiveFailures.ExecuteEach(this, entities, _executeOne);

    /// <summary>Handles one entity of the batch; see <see cref="Execute(List{TEntity})"/>.</summary>
    protected virtual void Execute(TEntity entity) => throw ReactiveFailures.NoExecuteStep(this);

    public void Activate()
    {
        foreach (var collector in _collectors)
        {
            collector.Activate();
        }
    }

    public void Deactivate()
    {
        foreach (var collector in _collectors)
        {
            collector.Deactivate();
        }
    }

    public void Clear()
    {
        foreach (var collector in _collectors)
        {
            collector.ClearCollectedEntities();
        }
    }

    public void Execute()
    {
        foreach (var collector in _collectors)
        {
            if (collector.count != 0)
            {
                collector.CopyCollectedEntitiesTo(_candidates);
            }
        }

        if (_candidates.Count == 0)
        {
            return;
        }

        foreach (var entity in _candidates)
        {
            if (_seen.Add(entity) && entity.isEnabled && Filter(entity))
            {
                entity.Retain();
                _buffer.Add(entity);
            }
        }

        _candidates.Clear();
        _seen.Clear();
        Clear();
        if (_buffer.Count == 0)
        {
            return;
        }

        try
        {
            ReactiveFailures.ExecuteBatch(this, _buffer, _executeBatch);
        }
        finally
        {
            foreach (var entity in _buffer)
            {
                entity.Release();
            }

            _buffer.Clear();
        }
    }
}
