/*
 * Names the scene to load, on one entity per network context.
 */
using Platform.Entities;

[Network(15), Unique]
public sealed class SceneToLoadComponent : IComponent
{
    public string? value;
}
