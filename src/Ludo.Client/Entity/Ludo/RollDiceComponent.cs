/*
 * Acts as a data-free signal: attaching it is the whole message.
 */
using Platform.Entities;

[Ludo(49)]
public sealed class RollDiceComponent : IComponent
{
}
