namespace Ludo.GameServer.Table;

/// <summary>
/// Counts a player's failed joins by private code in fixed one-minute windows, so that codes cannot be found
/// by trying them. Not thread-safe: the directory calls it under its lock.
/// </summary>
internal sealed class PrivateJoinLimiter(TimeProvider time)
{
    private static readonly TimeSpan s_window = TimeSpan.FromMinutes(1);

    // Kept small by dropping ended windows whenever it grows past this.
    private const int PruneAbove = 4096;

    private readonly Dictionary<string, (DateTimeOffset Start, int Failures)> _windows = new(StringComparer.Ordinal);

    public bool IsBlocked(string userId, int allowed) =>
        _windows.TryGetValue(userId, out var window) && time.GetUtcNow() - window.Start < s_window && window.Failures >= allowed;

    public void Failed(string userId)
    {
        var now = time.GetUtcNow();
        if (!_windows.TryGetValue(userId, out var window) || now - window.Start >= s_window)
        {
            window = (now, 0);
        }
        _windows[userId] = (window.Start, window.Failures + 1);
        if (_windows.Count > PruneAbove)
        {
            foreach (var (user, ended) in _windows.Where(entry => now - entry.Value.Start >= s_window).ToList())
            {
                _windows.Remove(user);
            }
        }
    }
}
