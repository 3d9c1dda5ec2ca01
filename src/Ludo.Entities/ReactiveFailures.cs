namespace Platform.Entities;

/// <summary>
/// How reactive systems survive a throw: the failure is reported once (<see cref="SystemFailures"/>) with the system's name, the other
/// entities of the batch still run, and the frame goes on.
/// </summary>
internal static class ReactiveFailures
{
    public static void ExecuteEach<TEntity>(object system, List<TEntity> entities, Action<TEntity> execute)
    {
        foreach (var entity in entities)
        {
            try
            {
                execute(entity);
            }
            catch (Exception exception)
            {
                SystemFailures.Report(new SystemFailure(system, entity, exception));
            }
        }
    }

    public static void ExecuteBatch<TEntity>(object system, List<TEntity> entities, Action<List<TEntity>> execute)
    {
        try
        {
            execute(entities);
        }
        catch (Exception exception)
        {
            SystemFailures.Report(new SystemFailure(system, null, exception));
        }
    }

    public static NotSupportedException NoExecuteStep(object system) =>
        new($"{system.GetType().Name} overrides neither of its execute steps.");
}
