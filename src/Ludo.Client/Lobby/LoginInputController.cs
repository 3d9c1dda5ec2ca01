/*
 * Taps on the sign-in screen become calls on AuthManager, each after a click sound and after the
 * blocking Loading panel is raised. While enabled, the screen listens to two static events: one
 * rewrites the status line, the other decides again which provider buttons show. The outcome of a
 * sign-in is not handled here, and neither is hiding the Loading panel.
 */
using Common;
using Common.Language;
using Ludo;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The sign-in screen: the guest name and its button, the status line that says when our server cannot be
/// reached, the provider buttons (each shown only while our server offers that provider), and the way out.
/// </summary>
public sealed class LoginInputController : Behaviour
{
    public const string NoInternetText = "No internet connection!!";

    public Text? statusText;
    public InputField? guestNameInputField;
    public SceneObject? appleLoginButton;
    public SceneObject? facebookLoginButton;

    public void OnLoginWithAnonymousClick()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        // A missing input field counts as an empty name, so it ends in the same error toast as a
        // blank one.
        var name = guestNameInputField?.Value ?? "";
        if (string.IsNullOrWhiteSpace(name))
        {
            Toast.Instance?.ShowError(LanguageManager.GetString("enter_valid_guest_name", "Enter valid guest name"));
            return;
        }
        // Raised only after the name check: the panel blocks every tap and has no time-out, so a
        // refused name must not leave it up.
        Loading.Instance?.Show(LanguageManager.GetString("signing_in_guest", "Signing with guest..."));
        if (AuthManager.Instance is { } auth)
        {
            // The name goes on as typed; spaces around it are not trimmed here.
            auth.LoginWithGuest(name);
        }
    }

    public void OnLoginWithFacebookClick()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        Loading.Instance?.Show(AccountTexts.SigningInFacebook.Resolve());
        AuthManager.Instance?.LoginWithFacebook();
    }

    public void OnLoginWithAppleClick()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        Loading.Instance?.Show(AccountTexts.SigningInApple.Resolve());
        AuthManager.Instance?.LoginWithApple();
    }

    public void ExitGame()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        Engine.Quit();
    }

    protected override void Awake() => ShowProviders();

    protected override void OnEnable()
    {
        // Both events are static and would keep a reference to this screen, so OnDisable must
        // remove exactly what is added here.
        InternetConnectivityChecker.ConnectivityChangeEvent += OnConnectivityChange;
        AuthManager.OnProvidersChangedEvent += ShowProviders;
        // Provider changes raised while the screen was disabled were missed, so the buttons are
        // brought up to date now.
        ShowProviders();
    }

    protected override void OnDisable()
    {
        InternetConnectivityChecker.ConnectivityChangeEvent -= OnConnectivityChange;
        AuthManager.OnProvidersChangedEvent -= ShowProviders;
    }

    private void ShowProviders()
    {
        // A raise already under way still calls a handler removed during it, so the call can reach
        // a destroyed screen.
        if (IsDestroyed)
        {
            return;
        }
        // Without an AuthManager both buttons are hidden, since a null answer counts as not
        // configured.
        var auth = AuthManager.Instance;
        facebookLoginButton?.SetActive(auth?.IsProviderConfigured(SignInProvider.Facebook) ?? false);
        appleLoginButton?.SetActive(auth?.IsProviderConfigured(SignInProvider.Apple) ?? false);
    }

    protected override void Update()
    {
        if (Engine.Input.BackPressed)
        {
            ExitGame();
        }
    }

    /// <summary>
    /// A sender that is not a checker passes the engine test and is heard too. Regaining the
    /// connection clears the line.
    /// </summary>
    private void OnConnectivityChange(object? sender, ConnectivityEventArgs change)
    {
        // The event is process-wide; only this engine's checker speaks to this screen.
        if (sender is InternetConnectivityChecker checker && checker.Engine != Engine)
        {
            return;
        }
        statusText?.SetPlain(change.IsConnected ? "" : LanguageManager.GetText("no_internet", NoInternetText) + "\n");
    }
}
