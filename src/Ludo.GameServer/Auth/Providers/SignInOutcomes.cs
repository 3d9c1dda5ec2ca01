namespace Ludo.GameServer.Auth.Providers;

/// <summary>The outcomes a provider sign-in answer names.</summary>
public static class SignInOutcomes
{
    public const string SignedIn = "signed_in";

    public const string Created = "created";

    public const string Linked = "linked";

    public const string Merged = "merged";
}
