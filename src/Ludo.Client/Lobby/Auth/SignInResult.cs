namespace Lobby;

/// <summary>What the sign-in service answers to a sign-up or a refresh.</summary>
public sealed record SignInResult(string UserId, string DisplayName, string IdToken, string RefreshToken, int ExpiresIn);
