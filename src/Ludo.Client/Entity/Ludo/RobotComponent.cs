/*
 * Tags an entity by presence alone, so there is nothing to initialise.
 */
using Platform.Entities;

[Ludo(48)]
public sealed class RobotComponent : IComponent
{
}
