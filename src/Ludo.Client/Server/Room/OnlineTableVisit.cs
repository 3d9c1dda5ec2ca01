namespace Ludo;

/// <summary>
/// One visit of an online table, shared by its network systems: whether the server has seated the player
/// yet, and whether the table is being left. Waits started during the visit (the join time-out, the
/// return to the lobby after an error) end with it, so none of them acts on a table already left.
/// </summary>
public sealed class OnlineTableVisit
{
    private readonly CancellationTokenSource _end = new();

    /// <summary>The server has put the player into the table room (a join or a rejoin).</summary>
    public bool Seated { get; private set; }

    /// <summary>A leave has begun, or the table has closed.</summary>
    public bool Left { get; private set; }

    /// <summary>Cancelled when the table is left.</summary>
    public CancellationToken Ending => _end.Token;

    public void MarkSeated() => Seated = true;

    public void MarkLeft()
    {
        if (Left)
        {
            return;
        }
        Left = true;
        _end.Cancel();
    }
}
