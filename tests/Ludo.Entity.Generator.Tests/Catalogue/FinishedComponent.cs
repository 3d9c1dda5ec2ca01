/*
 * Declares a flag whose event listeners take index 7, before its own.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

[Game(8), Event(EventTarget.Any, listenerIndex: 7)]
public sealed class FinishedComponent : IComponent
{
}
