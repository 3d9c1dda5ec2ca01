using Ludo.GameServer.Table;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>What outlives a table's activation: enough to refund its hand and tell its players when its silo dies.</summary>
[GenerateSerializer]
public sealed class TableGrainState
{
    [Id(0)]
    public TableOpening? Opening { get; set; }

    [Id(1)]
    public TablePhase Phase { get; set; }

    [Id(2)]
    public long HandId { get; set; }

    [Id(3)]
    public List<string> Players { get; set; } = [];

    /// <summary>The table has closed or has been given up; it seats nobody any more.</summary>
    [Id(4)]
    public bool Closed { get; set; }

    /// <summary>The silo whose activation opened the table: once the cluster declares it dead, another silo wakes the table.</summary>
    [Id(5)]
    public string Silo { get; set; } = "";

    /// <summary>Players of a given-up table not yet told that it had to close: each is told when it connects again.</summary>
    [Id(6)]
    public List<string> Untold { get; set; } = [];
}
