namespace Platform.Entities;

/// <summary>
/// A reactive system over several contexts: one collector per context, the entities seen through a type
/// they share. Each entity is listed once even when several collectors hold it.
/// </summary>
public abstract class MultiReactiveSystem<TEntity, TContexts> : IReactiveSystem
    where TEntity : class, IEntity
    where TContexts : class, IContexts
{
    private readonly ICollector[] _collectors;
    private readonly List<TEntity> _candidates = [];
    private readonly HashSet<TEntity> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<TEntity> _buffer = [];

    protected MultiReactiveSystem(TContexts contexts)
    {
        _collectors = GetTrigger(contexts);
    }

    protected MultiReactiveSystem(ICollector[] collectors)
    {
        _collectors = collectors;
    }

    protected abstract ICollector[] GetTrigger(TContexts contexts);

    protected abstract bool Filter(TEntity entity);

    protected abstract void Execute(List<TEntity> entities);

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
}
