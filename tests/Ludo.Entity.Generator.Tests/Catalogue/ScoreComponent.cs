/*
 * Declares a score whose listener component takes index 0, before its own.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

[Game(1), Event(EventTarget.Any, listenerIndex: 0)]
public sealed class ScoreComponent : IComponent
{
    public int value;
}
