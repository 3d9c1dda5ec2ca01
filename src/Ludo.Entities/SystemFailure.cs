namespace Platform.Entities;

/// <summary>A throw from a system's execute step: the system, the entity it was handling (none for a whole batch) and the exception.</summary>
public sealed record SystemFailure(object System, object? Entity, Exception Exception)
{
    public string SystemName => System.GetType().Name;

    /// <summary>The failure in one line; <paramref name="describeEntity"/> turns the entity into text fit for a log.</summary>
    public string Describe(Func<string?, string>? describeEntity = null)
    {
        if (Entity is null)
        {
            return $"{SystemName} failed: {Exception.Message}";
        }
        var entity = Entity.ToString();
        return $"{SystemName} failed for entity {(describeEntity is null ? entity : describeEntity(entity))}: {Exception.Message}";
    }
}
