/*
 * Stores an integer view index, which defaults to zero when unset.
 */
using Platform.Entities;

[Ludo(61)]
public sealed class ViewIndexComponent : IComponent
{
    public int value;
}
