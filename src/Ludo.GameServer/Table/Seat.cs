namespace Ludo.GameServer.Table;

/// <summary>One player's place at a table, kept by user id so that it outlives the player's connection.</summary>
internal sealed class Seat(string userId, int slot)
{
    public string UserId { get; } = userId;

    public int Slot { get; } = slot;

    public int Timeouts { get; set; }

    /// <summary>Whether the die the player rolled last is still shown; it is put down before the player's next turn.</summary>
    public bool DieShown { get; set; }

    /// <summary>When the player's last chat messages went out, oldest first.</summary>
    public Queue<DateTimeOffset> Chat { get; } = new();
}
