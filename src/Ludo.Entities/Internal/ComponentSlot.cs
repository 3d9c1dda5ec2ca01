namespace Platform.Entities.Internal;

/// <summary>A component reference wrapped in a struct, so that storing one needs no array type check.</summary>
internal struct ComponentSlot
{
    public IComponent? component;
}
