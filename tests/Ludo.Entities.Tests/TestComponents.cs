/*
 * Supplies three minimal components to the hand-written context and entity of these tests.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

internal sealed class PositionComponent : IComponent
{
    public int value;
}

internal sealed class NameComponent : IComponent
{
    public string? value;
}

internal sealed class FlagComponent : IComponent
{
}
