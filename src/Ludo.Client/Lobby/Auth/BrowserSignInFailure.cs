namespace Lobby;

/// <summary>Why the browser step brought no code back.</summary>
public enum BrowserSignInFailure
{
    /// <summary>The player declined at the provider (access_denied) or closed the wait in the game.</summary>
    Cancelled,

    /// <summary>The redirect's state is not the one this attempt sent: it is not the answer to our request.</summary>
    WrongState,

    /// <summary>No redirect came back within <see cref="BrowserSignIn.WaitLimit"/>.</summary>
    TimedOut,

    /// <summary>The provider answered with another error, or without a code.</summary>
    Refused,

    /// <summary>The provider's address is not one the game opens, or the system opener failed.</summary>
    NotOpened,
}
