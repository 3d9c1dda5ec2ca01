using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

/// <summary>Named like a keyword on purpose: its accessor must come out as @base.</summary>
[Link(0)]
public sealed class BaseComponent : IComponent
{
    public string? @event;
}
