using Platform.Entities;

[Network(18), Unique]
public sealed class WinParticlesPanelComponent : IComponent
{
    public object value = null!;
}
