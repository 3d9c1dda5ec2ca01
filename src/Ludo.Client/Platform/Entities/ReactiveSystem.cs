namespace Platform.Entities;

/// <summary>
/// At each execute step, takes the entities collected since the last one, keeps those that are still
/// alive and pass <see cref="Filter"/>, and hands them to <see cref="Execute(List{TEntity})"/> once,
/// when any are left. Entities collected while that step runs wait for the next one.
/// </summary>
public abstract class ReactiveSystem<TEntity> : IReactiveSystem
    where TEntity : Entity
{
    private readonly ICollector<TEntity> _collector;
    private readonly List<TEntity> _buffer = [];

    protected ReactiveSystem(IContext<TEntity> context)
    {
        _collector = GetTrigger(context);
    }

    protected ReactiveSystem(ICollector<TEntity> collector)
    {
        _collector = collector;
    }

    /// <summary>Builds the collector; called once, from the constructor, before derived constructors run.</summary>
    protected abstract ICollector<TEntity> GetTrigger(IContext<TEntity> context);

    protected abstract bool Filter(TEntity entity);

    protected abstract void Execute(List<TEntity> entities);

    public void Activate() => _collector.Activate();

    public void Deactivate() => _collector.Deactivate();

    public void Clear() => _collector.ClearCollectedEntities();

    public void Execute()
    {
        if (_collector.count == 0)
        {
            return;
        }

        foreach (var entity in _collector.collectedEntities)
        {
            if (entity.isEnabled && Filter(entity))
            {
                entity.Retain();
                _buffer.Add(entity);
            }
        }

        _collector.ClearCollectedEntities();
        if (_buffer.Count == 0)
        {
            return;
        }

        try
        {
            Execute(_buffer);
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

    public override string ToString() => $"{GetType().Name}({_collector})";
}
