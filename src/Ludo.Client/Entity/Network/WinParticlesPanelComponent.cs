/*
 * Points to one scene object for the whole context; null until assigned.
 */
using Platform.Entities;
using Platform.Scenes;

[Network(18), Unique]
public sealed class WinParticlesPanelComponent : IComponent
{
    public SceneObject value = null!;
}
