/*
 * Stores a finishing rank, with zero as the value before assignment.
 */
using Platform.Entities;

[Ludo(63)]
public sealed class WinRankComponent : IComponent
{
    public int Value;
}
