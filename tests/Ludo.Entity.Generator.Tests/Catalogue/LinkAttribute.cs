/*
 * Assigns a component its index in the Link context.
 */
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests.Catalogue;

public sealed class LinkAttribute : ContextAttribute
{
    public LinkAttribute(int index)
        : base(index)
    {
    }
}
