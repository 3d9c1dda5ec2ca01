/*
 * Holds an integer amount; an unset value and a zero amount look alike.
 */
using Platform.Entities;

[Ludo(21)]
public sealed class LastWinningAmountComponent : IComponent
{
    public int value;
}
