/*
 * Declares a two-field component with separate indices in two contexts.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

[Game(9), Link(1)]
public sealed class BetComponent : IComponent
{
    public string? id;
    public int bet;
}
