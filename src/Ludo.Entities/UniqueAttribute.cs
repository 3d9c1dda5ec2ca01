namespace Platform.Entities;

/// <summary>The component kind is carried by at most one entity of its context and is reached through the context.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class UniqueAttribute : Attribute
{
}
