/*
 * Carries a whole-number value, unlike the float in BootAmountSelectedComponent.
 */
using Platform.Entities;

[Ludo(13)]
public sealed class CollectBootCommandComponent : IComponent
{
    public int value;
}
