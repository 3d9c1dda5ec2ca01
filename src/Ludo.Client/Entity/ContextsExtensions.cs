using Platform.Entities;

/// <summary>Look-ups through the entity indices that <see cref="Contexts"/> registers.</summary>
public static class ContextsExtensions
{
    /// <summary>The player entity with that id, or null when no entity has it.</summary>
    public static LudoEntity? GetEntityWithPlayerId(this LudoContext context, string? value) =>
        ((PrimaryEntityIndex<LudoEntity, string>)context.GetEntityIndex(Contexts.PlayerId)).GetEntity(value);
}
