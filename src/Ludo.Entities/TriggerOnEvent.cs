namespace Platform.Entities;

/// <summary>One matcher/event pair of a reactive system's trigger.</summary>
public readonly record struct TriggerOnEvent<TEntity>(IMatcher<TEntity> matcher, GroupEvent groupEvent)
    where TEntity : Entity;
