/*
 * Tags an entity as a player; presence is the whole information.
 */
using Platform.Entities;

[Ludo(33)]
public sealed class PlayerComponent : IComponent
{
}
