namespace Lobby;

/// <summary>
/// The signed-in account as the sign-in service knows it. <see cref="Providers"/> is null until the service has
/// said which providers are linked (a session kept from an earlier start); until then it counts as a guest,
/// which errs on the side of warning before a sign-out.
/// </summary>
public sealed record AuthUser(string UserId, string DisplayName, IReadOnlyList<string>? Providers = null)
{
    public bool IsAnonymous => Providers is not { Count: > 0 };

    public bool HasProvider(string providerId) => Providers?.Contains(providerId, StringComparer.Ordinal) ?? false;
}
