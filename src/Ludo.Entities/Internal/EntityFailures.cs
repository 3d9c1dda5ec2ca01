/*
 * Builds the exceptions the framework throws on misuse, each from a message saying what failed and
 * a hint on how to avoid it. The methods only return the exception, so the caller has to throw it,
 * as ComponentPool and PrimaryEntityIndex do. Component names are looked up by index through the
 * entity's contextInfo, so the index must be one of that entity's own context.
 */
namespace Platform.Entities.Internal;

/// <summary>The texts of the framework's own failures, kept together so that they read alike.</summary>
internal static class EntityFailures
{
    /// <summary>A framework object was set up wrongly (a context, a collector, a pool used by hand).</summary>
    public static EntityException Setup(string message, string hint) => new(message, hint);

    /// <summary>
    /// The name is used twice: for a component named Health the hint ends with
    /// entity.ReplaceHealth().
    /// </summary>
    public static EntityException AlreadyHasComponent(Entity entity, int index) => new(
        $"Cannot add component '{entity.contextInfo.ComponentName(index)}' to {entity}!",
        $"You should check if an entity already has the component before adding it or use entity.Replace{entity.contextInfo.ComponentName(index)}().");

    public static EntityException DoesNotHaveComponent(Entity entity, int index) => new(
        $"Cannot remove component '{entity.contextInfo.ComponentName(index)}' from {entity}!",
        "You should check if an entity has the component before removing it.");

    /// <summary>
    /// The action is a bare verb set into the sentence, so "replace" gives "Cannot replace
    /// component" and then the name.
    /// </summary>
    public static EntityException NotEnabled(Entity entity, string action, int index) => new(
        $"Cannot {action} component '{entity.contextInfo.ComponentName(index)}' on {entity}!",
        "The entity was destroyed; a destroyed entity cannot be changed.");

    public static EntityException DestroyedTwice(Entity entity) => new(
        $"Cannot destroy {entity}!",
        "The entity was already destroyed.");

    public static EntityException ReleasedTooOften(Entity entity) => new(
        $"Cannot release {entity}!",
        "Release was called more often than Retain.");

    public static EntityException SeveralSingleEntities(string group, int count) => new(
        $"Cannot get the single entity from {group}!\nGroup contains {count} entities.",
        "Make sure that at most one entity matches the group, for example by making its component unique.");

    public static EntityException DuplicateEntityIndex(string contextName, string name) => new(
        $"Cannot add entity index '{name}' to context '{contextName}'!",
        "An entity index with that name already exists; register each index once.");

    public static EntityException UnknownEntityIndex(string contextName, string name) => new(
        $"Cannot find entity index '{name}' in context '{contextName}'!",
        "Register the entity index with AddEntityIndex() before looking it up.");

    /// <summary>
    /// The key is typed as object so that one method serves indices of any key type; the message
    /// shows its text form.
    /// </summary>
    public static EntityException DuplicateKey(string indexName, object key) => new(
        $"Entity for key '{key}' already exists in entity index '{indexName}'!",
        "Only one entity per key is allowed in a primary entity index.");
}
