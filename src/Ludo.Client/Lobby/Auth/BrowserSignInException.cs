namespace Lobby;

/// <summary>The browser step ended without a code; nothing was sent to our server.</summary>
public sealed class BrowserSignInException(BrowserSignInFailure failure) : Exception($"The browser sign-in ended: {failure}.")
{
    public BrowserSignInFailure Failure { get; } = failure;
}
