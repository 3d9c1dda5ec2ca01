namespace Ludo.GameServer.Store;

/// <summary>A player's account as stored.</summary>
/// <param name="TokenGeneration">Bumped on sign-out and on a stolen refresh token; ID tokens of an older generation are refused.</param>
public sealed record Account(
    string Id,
    string DisplayName,
    AccountStatus Status,
    string BanReason,
    long TokenGeneration,
    long Coins);
