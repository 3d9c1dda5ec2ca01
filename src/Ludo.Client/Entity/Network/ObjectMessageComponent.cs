/*
 * Carries a server object as a message; unlike ServerObjectVarComponent, it has no name.
 */
using Ludo.Protocol;
using Platform.Entities;

[Network(12)]
public sealed class ObjectMessageComponent : IComponent
{
    public ServerObject value = null!;
}
