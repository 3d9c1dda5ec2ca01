namespace Ludo.GameServer.Cluster.Grains;

[GenerateSerializer]
public sealed class TableLobbyState
{
    /// <summary>The last table number given out; numbers are never given twice, whichever silo the lobby runs on.</summary>
    [Id(0)]
    public long LastNumber { get; set; }
}
