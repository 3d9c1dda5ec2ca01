namespace Ludo.GameServer.Cluster.Grains;

[GenerateSerializer]
public sealed class TableLobbyState
{
    /// <summary>
    /// Table numbers up to this one may have been given out; numbers are never given twice, whichever silo the
    /// lobby runs on, because a new activation starts after it.
    /// </summary>
    [Id(0)]
    public long ReservedUpTo { get; set; }
}
