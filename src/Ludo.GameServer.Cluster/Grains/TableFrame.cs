namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// One change of a table for a node to show its players there, in the order the table made them. Bodies travel
/// in the protocol's frame encoding (<see cref="TableBody"/>).
/// </summary>
[GenerateSerializer]
[Immutable]
public sealed record TableFrame(
    [property: Id(0)] TableFrameKind Kind,
    [property: Id(1)] string Room,
    [property: Id(2)] string? UserId,
    [property: Id(3)] string? Command,
    [property: Id(4)] byte[] Body,
    [property: Id(5)] string? Except = null,
    [property: Id(6)] IReadOnlyDictionary<string, byte[]>? Members = null);
