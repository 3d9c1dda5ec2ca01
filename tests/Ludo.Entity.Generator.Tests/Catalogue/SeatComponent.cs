/*
 * Declares a value component that one Game entity at most may hold.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

[Game(2), Unique]
public sealed class SeatComponent : IComponent
{
    public int value;
}
