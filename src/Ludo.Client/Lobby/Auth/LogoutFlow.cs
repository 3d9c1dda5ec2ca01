using Common;
using Platform;

namespace Lobby;

/// <summary>
/// The one way out of an account, for the profile and the settings: a guest is warned first that its account
/// cannot be recovered once signed out; then the game signs out, closes the game server connection and opens
/// sign-in.
/// </summary>
public static class LogoutFlow
{
    public static void Request(Engine engine)
    {
        if (OnlineServices.Current is not null && AuthManager.Instance is { User: not null, IsGuest: true } && ChoiceDialog.Instance is { } dialog)
        {
            dialog.Show(AccountTexts.GuestLogoutWarning.Resolve(),
                new ChoiceDialog.Choice(AccountTexts.Logout.Resolve(), "button/red", () => Now(engine)),
                new ChoiceDialog.Choice(AccountTexts.Cancel.Resolve(), "button/green", () => { }));
            return;
        }
        Now(engine);
    }

    public static void Now(Engine engine)
    {
        if (OnlineServices.Current is not null)
        {
            AuthManager.Instance?.SignOut();
        }
        LoginConnectionService.Singleton.Server?.Disconnect();
        LoginConnectionService.Singleton.Reset();
        engine.Scenes.LoadScene(SceneNames.Login);
    }
}
