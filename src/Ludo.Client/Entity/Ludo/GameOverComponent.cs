/*
 * Data-free flag whose Event attribute lets listeners react to it.
 */
using Platform.Entities;

[Ludo(17), Event(EventTarget.Any, listenerIndex: 1)]
public sealed class GameOverComponent : IComponent
{
}
