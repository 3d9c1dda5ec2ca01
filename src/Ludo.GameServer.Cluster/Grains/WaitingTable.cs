namespace Ludo.GameServer.Cluster.Grains;

/// <param name="Promised">Seats the lobby has named this table for: joins on their way and players seated.</param>
internal sealed record WaitingTable(long Number, int Boot, int Players, int Promised);
