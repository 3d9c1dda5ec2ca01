/*
 * Singles out an entity by presence, with no value to read.
 */
using Platform.Entities;

[Ludo(39)]
public sealed class PlayerSelfComponent : IComponent
{
}
