/*
 * Holds the text widget itself, not a number, on a single entity.
 */
using Platform.Entities;

[Ludo(43), Unique]
public sealed class PotAmountComponent : IComponent
{
    public Platform.UI.Text value = null!;
}
