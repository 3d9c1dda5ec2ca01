/*
 * Holds a token number; its default of zero does not show whether one was stored.
 */
using Platform.Entities;

[Ludo(23)]
public sealed class LudoLastTokenNumberComponent : IComponent
{
    public int Value;
}
