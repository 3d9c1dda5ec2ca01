/*
 * Keeps one slot number, on a single entity of the Ludo context.
 */
using Platform.Entities;

[Ludo(28), Unique]
public sealed class MySlotComponent : IComponent
{
    public int value;
}
