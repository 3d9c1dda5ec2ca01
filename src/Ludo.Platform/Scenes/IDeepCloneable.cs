namespace Platform.Scenes;

/// <summary>A field value that each instantiated copy of a component gets its own copy of (event
/// listener lists, mutable state records).</summary>
public interface IDeepCloneable
{
    object CloneFor(CloneContext context);
}
