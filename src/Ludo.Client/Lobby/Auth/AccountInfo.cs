namespace Lobby;

/// <summary>An account as our server describes it: its name, coins, and the providers linked to it (none for a guest).</summary>
public sealed record AccountInfo(string UserId, string DisplayName, long Coins, bool IsGuest, IReadOnlyList<string> Providers);
