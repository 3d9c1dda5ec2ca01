namespace Ludo.GameServer.Store;

public enum UnlinkOutcome
{
    Unlinked,

    NotLinked,

    /// <summary>The provider is the only way into an account that was made by a provider sign-in; nothing changed.</summary>
    LastSignInMethod,
}
