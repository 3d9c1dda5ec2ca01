namespace Common;

/// <summary>One leaderboard row; its rank is its place in the list, counted from 1. Read from JSON by field name.</summary>
public sealed class PlayerDetailsVM
{
    public long id;
    public string? userName;
    public string? cloudUserId;
    public int coins;
    public int points;
    public string? profileUrl;
}
