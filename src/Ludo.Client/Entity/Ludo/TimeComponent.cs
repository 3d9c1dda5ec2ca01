/*
 * Stores a time as a whole number, zero until set.
 */
using Platform.Entities;

[Ludo(57)]
public sealed class TimeComponent : IComponent
{
    public int value;
}
