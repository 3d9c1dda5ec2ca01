/*
 * Holds an integer that reads zero until a number is stored.
 */
using Platform.Entities;

[Ludo(22)]
public sealed class LudoLastDiceNumberComponent : IComponent
{
    public int Value;
}
