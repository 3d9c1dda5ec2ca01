namespace Ludo.GameServer.Cluster.Grains;

[GenerateSerializer]
public sealed class PlayerSessionState
{
    [Id(0)]
    public long? Table { get; set; }

    [Id(1)]
    public string? Node { get; set; }
}
