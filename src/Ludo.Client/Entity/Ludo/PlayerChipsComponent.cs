/*
 * Stores an entity's chip count as a plain integer, initially zero.
 */
using Platform.Entities;

[Ludo(32)]
public sealed class PlayerChipsComponent : IComponent
{
    public int value;
}
