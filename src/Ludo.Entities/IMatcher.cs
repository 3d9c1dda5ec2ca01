namespace Platform.Entities;

/// <summary>
/// A condition on the component kinds an entity carries: all of some, any of others, none of the rest.
/// Matchers never change once built; <see cref="AnyOf(int[])"/> and <see cref="NoneOf(int[])"/> return
/// a new matcher, so a cached matcher such as a generated one cannot be altered by accident.
/// </summary>
public interface IMatcher<TEntity>
    where TEntity : class, IEntity
{
    /// <summary>Every index the matcher looks at; a group is told about changes of exactly these.</summary>
    int[] indices { get; }

    int[] allOfIndices { get; }

    int[] anyOfIndices { get; }

    int[] noneOfIndices { get; }

    /// <summary>The names used to display the indices, or null to display the numbers.</summary>
    string[]? componentNames { get; }

    bool Matches(TEntity entity);

    IMatcher<TEntity> AnyOf(params int[] indices);

    IMatcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers);

    IMatcher<TEntity> NoneOf(params int[] indices);

    IMatcher<TEntity> NoneOf(params IMatcher<TEntity>[] matchers);
}
