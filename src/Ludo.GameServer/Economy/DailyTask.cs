namespace Ludo.GameServer.Economy;

/// <summary>One task of the day: reach <paramref name="Target"/> of <paramref name="Metric"/> in a UTC day, paid <paramref name="Reward"/> once.</summary>
public sealed record DailyTask(string Key, string Description, string Metric, long Target, int Reward);
