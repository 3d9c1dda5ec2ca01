/*
 * Builds the sign-in scene: Build sets up the root, audio, controller and overlays, and
 * BuildScreen adds the form and its handlers. The server address and the connectivity probe both
 * come from the online services when these exist. The account object is made apart from the root
 * and only if no AuthManager is found, so building the scene again does not add a second one.
 */
using Common.Language;
using Lobby;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Common;

/// <summary>
/// The sign-in scene: its controller with the server address of this build, the guest sign-in screen, the
/// overlays, the connectivity probe, and (at the first start only) the sign-in manager kept for the whole run.
/// </summary>
public sealed class LoginSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// Applied as the name field's character limit, so it bounds what can be typed.
    /// </summary>
    public const int GuestNameLimit = 20;

    private static readonly ColorRgba s_ink = new(40, 40, 40, 255);

    public void Build(Engine engine)
    {
        var root = new SceneObject("Login");
        root.Transform.Stretch();
        root.AddComponent<Image>(image => image.Color = new ColorRgba(24, 44, 86, 255));
        var audio = SceneAudio.Create(root);
        var controller = root.AddComponent<LoginController>();
        var services = OnlineServices.Current;
        // The running services' connection wins, then the settings asset, then an empty
        // configuration, so the controller never receives null.
        controller.configs = services?.Connection ?? SettingsAssets.Find<ConnectionConfigs>() ?? new ConnectionConfigs();
        (controller.musicAudioSource, controller.soundEffectAudioSource, controller.sounds) = audio;
        root.AddComponent<GameServerErrorCode>();
        // Without online services the probe is null.
        root.AddComponent<InternetConnectivityChecker>(checker => checker.probe = services?.Auth.Client);
        BuildScreen(engine, root);
        Toast.Create();
        Loading.Create();
        AlertDialog.Create();
        ChoiceDialog.Create();
        // Inactive objects count too; otherwise a switched-off manager would be missed and a
        // second one created.
        if (engine.FindObjectsOfType<AuthManager>(includeInactive: true).Count == 0)
        {
            var account = new SceneObject("Account");
            account.AddComponent<InitializeCloud>();
            account.AddComponent<AuthManager>();
            AppUpdateOverlayBuilder.Create();
        }
    }

    private static void BuildScreen(Engine engine, SceneObject root)
    {
        var width = engine.CanvasSize.X;
        LanguageText.Bind(UiFactory.Label(root, "Title", "Ludo", 0, 70, width, 110, 84, ColorRgba.White, HorizontalAlignment.Center), "lobby_title");
        LanguageText.Bind(UiFactory.Label(root, "GuestCaption", "Play as a guest", 0, 220, width, 48, 30, ColorRgba.White, HorizontalAlignment.Center), "play_as_guest");

        // Centres a 440-unit column: on a width of 1280 it starts at 420. The two account buttons
        // fill it as 210 + 20 + 210.
        var left = (width - 440) / 2;
        var field = UiFactory.Rect(root, "GuestName", left, 290, 440, 64);
        field.AddComponent<Image>(image => image.Sprite = "input");
        var typed = UiFactory.Label(field, "Text", "", 16, 0, 408, 64, 28, s_ink);
        // Markup typed into the name is shown as plain characters.
        typed.RichText = false;
        var placeholder = UiFactory.Label(field, "Placeholder", "Your name", 16, 0, 408, 64, 28, new ColorRgba(150, 150, 150, 255));
        LanguageText.Bind(placeholder, "your_name");
        var input = field.AddComponent<InputField>(input =>
        {
            input.TextComponent = typed;
            input.Placeholder = placeholder;
            input.CharacterLimit = GuestNameLimit;
        });

        var play = UiFactory.TextButton(root, "GuestLogin", "Play", "button/green", left, 380, 440, 72, 30);
        LanguageText.Bind(play, "play");
        var status = UiFactory.Label(root, "Status", "", 0, 470, width, 48, 26, new ColorRgba(255, 170, 160, 255), HorizontalAlignment.Center);
        var facebook = LobbyWidgets.TextButton(root, "FacebookLogin", AccountTexts.Facebook, "button/blue", left, 540, 210, 64, 26);
        var apple = LobbyWidgets.TextButton(root, "AppleLogin", AccountTexts.Apple, "button/grey", left + 230, 540, 210, 64, 26);
        var exit = UiFactory.TextButton(root, "Exit", "Exit", "button/red", width - 180, 24, 156, 56, 26);
        LanguageText.Bind(exit, "exit");

        // Created after the widgets because it takes references to them, and before the handlers
        // because they call its methods.
        var screen = root.AddComponent<LoginInputController>(screen =>
        {
            screen.statusText = status;
            screen.guestNameInputField = input;
            screen.facebookLoginButton = facebook.SceneObject;
            screen.appleLoginButton = apple.SceneObject;
        });
        play.onClick.AddListener(screen.OnLoginWithAnonymousClick);
        // Submitting the field does the same as the play button; the text passed is ignored, since
        // the controller holds the field itself.
        input.onSubmit.AddListener(_ => screen.OnLoginWithAnonymousClick());
        exit.onClick.AddListener(screen.ExitGame);
        facebook.onClick.AddListener(screen.OnLoginWithFacebookClick);
        apple.onClick.AddListener(screen.OnLoginWithAppleClick);
    }
}
