namespace Lobby;

/// <summary>The signed-in account as the sign-in service knows it; every account is a guest until linking exists.</summary>
public sealed record AuthUser(string UserId, string DisplayName)
{
    public bool IsAnonymous => true;
}
