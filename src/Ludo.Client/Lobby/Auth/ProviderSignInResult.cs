namespace Lobby;

/// <summary>Our server's answer to a provider sign-in, link or merge: what happened, the new session, and the account it belongs to.</summary>
public sealed record ProviderSignInResult(
    string Outcome, string UserId, string DisplayName, string IdToken, string RefreshToken, int ExpiresIn, AccountInfo Account)
{
    public const string SignedIn = "signed_in";
    public const string Created = "created";
    public const string Linked = "linked";
    public const string Merged = "merged";

    public SignInResult Session => new(UserId, DisplayName, IdToken, RefreshToken, ExpiresIn);
}
