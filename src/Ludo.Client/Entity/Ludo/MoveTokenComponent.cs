/*
 * Flags an entity by its presence alone, carrying no data.
 */
using Platform.Entities;

[Ludo(27)]
public sealed class MoveTokenComponent : IComponent
{
}
