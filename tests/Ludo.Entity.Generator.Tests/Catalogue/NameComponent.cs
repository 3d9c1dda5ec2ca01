/*
 * Declares a name whose event goes to listeners on the same entity.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

[Game(5), Event(EventTarget.Self, listenerIndex: 6)]
public sealed class NameComponent : IComponent
{
    public string? Value;
}
