using Ludo;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The player's account over the lobby: a title that says what the account is, the name as typed, a button
/// for each provider our server offers that is not linked yet (a guest links it and keeps its coins), an
/// unlink button for each linked one, and the logout. It follows the account while it is shown.
/// </summary>
public sealed class ProfileDialog : Behaviour
{
    public SceneObject? panel;
    public Text? dialogTitleText;
    public Text? nameText;
    public SceneObject? facebookLoginButton;
    public SceneObject? appleLoginButton;
    public SceneObject? facebookUnlinkButton;
    public SceneObject? appleUnlinkButton;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open()
    {
        AudioService.Singleton.Play(SoundType.PopUpOpen);
        Refresh();
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public void OnFacebookLoginClick() => AuthManager.Instance?.LoginWithFacebook();

    public void OnAppleLoginClick() => AuthManager.Instance?.LoginWithApple();

    /// <summary>Unlinks the provider; the last one of an account that began as a guest makes it a guest again, so the player is warned first.</summary>
    public void OnUnlinkClick(string providerId)
    {
        if (AuthManager.Instance is not { } auth)
        {
            return;
        }
        if (auth.User?.Providers is [var only] && only == providerId && ChoiceDialog.Instance is { } dialog)
        {
            dialog.Show(AccountTexts.LastProviderWarning.Resolve(),
                new ChoiceDialog.Choice(AccountTexts.Unlink.Resolve(), "button/red", () => auth.UnlinkAccount(providerId)),
                new ChoiceDialog.Choice(AccountTexts.Cancel.Resolve(), "button/green", () => { }));
            return;
        }
        auth.UnlinkAccount(providerId);
    }

    public void OnLogoutClick() => LogoutFlow.Request(Engine);

    protected override void OnEnable()
    {
        AuthManager.OnAuthStateChangedEvent += Refresh;
        AuthManager.OnProvidersChangedEvent += Refresh;
    }

    protected override void OnDisable()
    {
        AuthManager.OnAuthStateChangedEvent -= Refresh;
        AuthManager.OnProvidersChangedEvent -= Refresh;
    }

    private void Refresh()
    {
        if (IsDestroyed)
        {
            return;
        }
        var auth = AuthManager.Instance;
        var facebook = auth?.HasFacebookProvider ?? false;
        var apple = auth?.HasAppleProvider ?? false;
        var offersFacebook = auth?.IsProviderConfigured(SignInProvider.Facebook) ?? false;
        facebookLoginButton?.SetActive(offersFacebook && !facebook);
        appleLoginButton?.SetActive((auth?.IsProviderConfigured(SignInProvider.Apple) ?? false) && !apple);
        facebookUnlinkButton?.SetActive(facebook);
        appleUnlinkButton?.SetActive(apple);
        if (dialogTitleText is { } title)
        {
            (facebook || (apple && !offersFacebook) ? AccountTexts.TitleLinked
                : offersFacebook ? AccountTexts.TitleGuest
                : AccountTexts.TitleGuestNoProvider).ShowIn(title);
        }
        if (nameText is { } name)
        {
            name.SetPlain(auth?.User?.DisplayName ?? ProfileData.DisplayName ?? "");
        }
    }
}
