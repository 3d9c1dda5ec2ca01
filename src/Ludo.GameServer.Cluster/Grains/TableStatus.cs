using Ludo.GameServer.Table;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>A table as its grain holds it now, and on which silo.</summary>
[GenerateSerializer]
[Immutable]
public sealed record TableStatus(
    [property: Id(0)] TablePhase Phase,
    [property: Id(1)] long HandId,
    [property: Id(2)] long Pot,
    [property: Id(3)] IReadOnlyList<string> Players,
    [property: Id(4)] string Silo);
