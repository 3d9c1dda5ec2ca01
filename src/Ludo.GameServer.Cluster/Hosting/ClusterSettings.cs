namespace Ludo.GameServer.Cluster.Hosting;

/// <summary>The section "Cluster" of the configuration; without a connection string the server runs alone, as it always has.</summary>
public sealed class ClusterSettings
{
    public const string Section = "Cluster";

    /// <summary>The PostgreSQL database (Npgsql connection string) that holds the cluster's members and the grains' state.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>Nodes with the same id form one cluster.</summary>
    public string ClusterId { get; set; } = "ludo";

    /// <summary>This node's name, told to the player session grains; the machine's name when empty.</summary>
    public string NodeName { get; set; } = "";

    /// <summary>The address the silo listens on and tells the other nodes.</summary>
    public string SiloHost { get; set; } = "127.0.0.1";

    public int SiloPort { get; set; } = 11111;

    /// <summary>
    /// Connections this node keeps to the database at most; the rest wait their turn. PostgreSQL refuses
    /// clients past its own limit (100 by default), which every node together must stay under.
    /// </summary>
    public int MaxDatabaseConnections { get; set; } = 30;

    /// <summary>
    /// How long a stopping node tries to leave the cluster cleanly (its tables and its membership row) before it
    /// exits anyway: a node whose database is gone could never finish, and the others find it dead by their probes.
    /// </summary>
    public TimeSpan LeaveTimeout { get; set; } = TimeSpan.FromSeconds(20);

    public bool Enabled => ConnectionString.Length > 0;
}
