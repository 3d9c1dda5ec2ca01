/*
 * Keeps a list of dice numbers; Value is null until assigned.
 */
using Platform.Entities;

[Ludo(44)]
public sealed class PreviousDiceNumbersComponent : IComponent
{
    public List<int> Value = null!;
}
