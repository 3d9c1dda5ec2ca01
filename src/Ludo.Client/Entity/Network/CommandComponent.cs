/*
 * Carries a command type on a network entity; unset, it is the enum's zero value.
 */
using Common;
using Platform.Entities;

[Network(5)]
public sealed class CommandComponent : IComponent
{
    public CommandType value;
}
