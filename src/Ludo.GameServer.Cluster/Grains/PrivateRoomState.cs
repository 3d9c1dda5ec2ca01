namespace Ludo.GameServer.Cluster.Grains;

[GenerateSerializer]
public sealed class PrivateRoomState
{
    /// <summary>The table that holds the code; stored, so that the code still leads there when this grain moves to another silo.</summary>
    [Id(0)]
    public long Table { get; set; }
}
