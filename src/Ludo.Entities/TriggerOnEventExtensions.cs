/*
 * Pairs a matcher with the group event to watch for, and turns such pairs into a collector over
 * the groups the context returns for those matchers. The event systems written by EventWriter
 * build their trigger here, with one Added pair passed to the params overload of CreateCollector.
 */
namespace Platform.Entities;

/// <summary>Builds triggers and collectors the way reactive systems declare them: <c>context.CreateCollector(matcher.Added())</c>.</summary>
public static class TriggerOnEventExtensions
{
    public static TriggerOnEvent<TEntity> Added<TEntity>(this IMatcher<TEntity> matcher)
        where TEntity : Entity => new(matcher, GroupEvent.Added);

    public static TriggerOnEvent<TEntity> Removed<TEntity>(this IMatcher<TEntity> matcher)
        where TEntity : Entity => new(matcher, GroupEvent.Removed);

    public static TriggerOnEvent<TEntity> AddedOrRemoved<TEntity>(this IMatcher<TEntity> matcher)
        where TEntity : Entity => new(matcher, GroupEvent.AddedOrRemoved);

    /// <summary>
    /// A bare matcher stands for its Added trigger: entities leaving the group are not asked for.
    /// </summary>
    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, IMatcher<TEntity> matcher)
        where TEntity : Entity => new Collector<TEntity>(context.GetGroup(matcher), GroupEvent.Added);

    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, params TriggerOnEvent<TEntity>[] triggers)
        where TEntity : Entity
    {
        // The two arrays run in parallel: slot i holds the group and the event of trigger i, so
        // both must be filled from the same index.
        var groups = new IGroup<TEntity>[triggers.Length];
        var groupEvents = new GroupEvent[triggers.Length];
        for (var i = 0; i < triggers.Length; i++)
        {
            groups[i] = context.GetGroup(triggers[i].matcher);
            groupEvents[i] = triggers[i].groupEvent;
        }

        return new Collector<TEntity>(groups, groupEvents);
    }
}
