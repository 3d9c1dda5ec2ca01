namespace Ludo.GameServer.Cluster.Grains;

/// <summary>The name of the grain storage that tables, sessions and the lobby keep their state in.</summary>
public static class ClusterStorage
{
    public const string Name = "ludo";
}
