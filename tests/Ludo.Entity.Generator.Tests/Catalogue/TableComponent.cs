/*
 * Declares a unique flag, switched through the context as a boolean.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

[Game(3), Unique]
public sealed class TableComponent : IComponent
{
}
