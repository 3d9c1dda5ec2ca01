namespace Common;

/// <summary>One daily task as the server lists it; read from JSON by field name.</summary>
public sealed class DailyTask
{
    public string? taskKey;
    public string? description;
    public int progress;
    public bool completed;
    public bool collected;
    public int reward;
    public int target;
}
