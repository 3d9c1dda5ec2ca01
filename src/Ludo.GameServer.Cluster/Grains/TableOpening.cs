namespace Ludo.GameServer.Cluster.Grains;

/// <summary>What a table is opened with, by the first player it seats.</summary>
[GenerateSerializer]
[Immutable]
public sealed record TableOpening(
    [property: Id(0)] int Boot,
    [property: Id(1)] int MaxPlayers,
    [property: Id(2)] string? PrivateCode = null,
    [property: Id(3)] string? CreatorId = null);
