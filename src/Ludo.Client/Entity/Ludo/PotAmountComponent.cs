using Platform.Entities;

[Ludo(43), Unique]
public sealed class PotAmountComponent : IComponent
{
    public object value = null!;
}
