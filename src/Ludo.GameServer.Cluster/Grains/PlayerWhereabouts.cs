namespace Ludo.GameServer.Cluster.Grains;

/// <param name="Table">The table the player sits at, or null.</param>
/// <param name="Node">The node that holds the player's connection.</param>
/// <param name="Silo">The silo this session's grain runs on.</param>
[GenerateSerializer]
[Immutable]
public sealed record PlayerWhereabouts([property: Id(0)] long? Table, [property: Id(1)] string? Node, [property: Id(2)] string Silo);
