/*
 * Carries a float amount on a Ludo entity, zero until set.
 */
using Platform.Entities;

[Ludo(10)]
public sealed class BootAmountSelectedComponent : IComponent
{
    public float value;
}
