namespace Lobby;

/// <summary>What is kept of a sign-in between starts: who the player is and the refresh token that renews their ID token.</summary>
public sealed record KeptSession(string UserId, string DisplayName, string RefreshToken);
