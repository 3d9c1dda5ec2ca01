/*
 * Assigns a component its index in the Game context.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

public sealed class GameAttribute : ContextAttribute
{
    public GameAttribute(int index)
        : base(index)
    {
    }
}
