/*
 * Declares a fieldless component shared by the Game and Link contexts.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

[Game(10), Link(2)]
public sealed class DoneComponent : IComponent
{
}
