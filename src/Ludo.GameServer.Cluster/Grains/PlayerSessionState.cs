namespace Ludo.GameServer.Cluster.Grains;

[GenerateSerializer]
public sealed class PlayerSessionState
{
    [Id(0)]
    public long? Table { get; set; }

    [Id(1)]
    public string? Node { get; set; }

    /// <summary>
    /// The node's end for the player's frames. Stored, not only held: a silo that dies takes the directory
    /// entries it kept with it, and the cluster then restarts grains that ran elsewhere, this one among them.
    /// </summary>
    [Id(2)]
    public ITableAudience? Audience { get; set; }
}
