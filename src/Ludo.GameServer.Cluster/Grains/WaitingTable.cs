namespace Ludo.GameServer.Cluster.Grains;

internal sealed record WaitingTable(long Number, int Boot, int Players);
