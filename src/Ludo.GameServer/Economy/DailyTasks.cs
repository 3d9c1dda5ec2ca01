namespace Ludo.GameServer.Economy;

/// <summary>The tasks every player has each day, in the order the list shows them.</summary>
public static class DailyTasks
{
    public static IReadOnlyList<DailyTask> All { get; } =
    [
        new("play_3", "Play 3 online games", ProgressMetrics.HandsPlayed, 3, 100),
        new("win_1", "Win 1 online game", ProgressMetrics.HandsWon, 1, 200),
        new("win_coins_1000", "Win 1,000 coins at tables", ProgressMetrics.CoinsWon, 1000, 300),
        new("spin_1", "Spin the wheel once", ProgressMetrics.Spins, 1, 50),
    ];

    public static DailyTask? Find(string? key) => All.FirstOrDefault(task => task.Key == key);
}
