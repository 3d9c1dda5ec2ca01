namespace Ludo.GameServer.Cluster.Grains;

/// <summary>A node's end of a table: it shows the table's frames to the players whose connections it holds.</summary>
public interface ITableAudience : IGrainObserver
{
    /// <summary>Frames in the order the table made them; the next batch is sent only when this one is taken.</summary>
    Task ReceiveAsync(IReadOnlyList<TableFrame> frames);
}
