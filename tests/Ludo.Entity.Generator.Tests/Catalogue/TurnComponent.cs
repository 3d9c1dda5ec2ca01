/*
 * Declares a plain flag without events or a uniqueness rule.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

[Game(4)]
public sealed class TurnComponent : IComponent
{
}
