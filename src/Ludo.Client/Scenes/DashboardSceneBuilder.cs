/*
 * Builds the lobby's object tree in code and wires its clicks. Build makes one stretched root,
 * puts the controller, the dashboard and the main menu on it, and hands these to private helpers
 * that create widgets and attach handlers. The order of the calls matters: the menu's constants
 * are set before the top bar reads them, and the coin notice exists before the screens that take
 * it. The mode buttons are made first and are joined to their screens once those are built. Popups
 * enter the menu's list as they are created.
 */
using Common.Language;
using Lobby;
using Ludo;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Common;

/// <summary>
/// The lobby scene: its controller, the top bar (profile, coins, sound and links, share, settings), the main menu and the
/// four game-mode screens, the exit question and the notice of a connection being restored.
/// </summary>
public sealed class DashboardSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// BuildMenu places two columns of this width 20 units either side of the middle: on a canvas
    /// 1280 wide they start at 220 and 660, with a gap of 40. Rows start at 250 and 390, so this
    /// height leaves 30 between them.
    /// </summary>
    private const float MenuButtonWidth = 400;
    private const float MenuButtonHeight = 110;

    public void Build(Engine engine)
    {
        var root = new SceneObject("Dashboard");
        root.Transform.Stretch();
        root.AddComponent<Image>(image => image.Color = new ColorRgba(24, 44, 86, 255));
        // Taken apart by position below: music, effects, sounds. Both outputs have the same type,
        // so swapping them would still compile.
        var audio = SceneAudio.Create(root);
        var controller = root.AddComponent<DashboardController>();
        (controller.musicAudioSource, controller.soundEffectAudioSource, controller.sounds) = audio;

        var dashboard = root.AddComponent<DashboardUI>();
        var mainMenu = root.AddComponent<UIMainMenu>(menu =>
        {
            // Falls back to the built-in defaults when no asset is found, so BuildTopBar can pass
            // the constants on without a null check.
            menu.gameConstants = SettingsAssets.Find<GameConstants>() ?? new GameConstants();
            menu.dashboard = dashboard;
        });
        dashboard.onEscapeClick.AddListener(mainMenu.Back);

        BuildTopBar(root, dashboard, mainMenu);
        // The buttons come back without click handlers, because the screens they open do not exist
        // yet.
        var (online, friends, robots, passAndPlay) = BuildMenu(root, engine, mainMenu);
        var notEnoughCoins = LobbyWidgets.Popup(root, "NotEnoughCoins", LobbyTexts.NotEnoughCoinsTitle, LobbyTexts.NotEnoughCoins);
        mainMenu.popups.Add(notEnoughCoins);
        var onlineScreen = PlayOnlineScreenBuilder.Build(root, mainMenu, notEnoughCoins);
        OpensScreen(online, mainMenu, onlineScreen);
        OpensScreen(friends, mainMenu, PlayWithFriendsScreenBuilder.Build(root, mainMenu, notEnoughCoins));
        OpensScreen(robots, mainMenu, PlayWithRobotScreenBuilder.Build(root, mainMenu));
        OpensScreen(passAndPlay, mainMenu, PassAndPlayScreenBuilder.Build(root, mainMenu));
        // Without online services the economy screens are not built at all. The callback gives
        // them a way to the online screen, which therefore has to be built first.
        if (OnlineServices.Current is not null)
        {
            EconomyScreensBuilder.Build(root, mainMenu, () => mainMenu.Open(onlineScreen.SceneObject));
        }
        // Drawn after the screens so that its shade covers them.
        notEnoughCoins.Transform.SetAsLastSibling();
        // Created after the coin notice was moved to the end, so the exit question lies above that
        // too.
        dashboard.exitDialog = BuildExitDialog(root, dashboard);

        root.AddComponent<PingPong>();
        dashboard.noInternetPanel = BuildNoInternetPanel(root);
        Toast.Create();
        Loading.Create();
        AlertDialog.Create();
        ChoiceDialog.Create();
        FocusHighlight.Create();
    }

    private static void BuildTopBar(SceneObject root, DashboardUI dashboard, UIMainMenu mainMenu)
    {
        var profile = UiFactory.Rect(root, "Profile", 16, 16, 460, 80);
        // Invisible, but it gives the button a graphic over the whole profile area; the avatar and
        // photo on it are left out of hit tests.
        profile.AddComponent<Image>(image => image.Color = ColorRgba.Clear);
        profile.AddComponent<Button>().onClick.AddListener(dashboard.ProfileClick);
        var picture = UiFactory.Rect(profile, "ProfilePicture", 8, 4, 72, 72);
        var avatar = UiFactory.Rect(picture, "Avatar", 0, 0, 72, 72).AddComponent<Image>(image =>
        {
            image.Sprite = "avatar/0";
            image.RaycastTarget = false;
        });
        // Same place and size as the avatar and created after it, so a photo covers the avatar.
        var photo = UiFactory.Rect(picture, "Photo", 0, 0, 72, 72).AddComponent<RawImage>(image => image.RaycastTarget = false);
        var profilePicture = picture.AddComponent<ProfilePicture>(p =>
        {
            p.avatar = avatar;
            p.picture = photo;
        });
        picture.AddComponent<UserProfilePicBinder>(binder => binder._imgProfilePic = profilePicture);
        var name = UiFactory.Label(profile, "UserName", "", 96, 4, 360, 72, 32, ColorRgba.White);
        // The label ends at 456 of the profile's 460 units, so a longer name is cut with an
        // ellipsis instead of running towards the coins.
        name.Ellipsis = true;
        name.SceneObject.AddComponent<UserNameTextBinder>(binder => binder._nameText = name);

        var coins = UiFactory.Sprite(root, "Coins", "panel/dark", 770, 22, 230, 64);
        coins.RaycastTarget = false;
        var coinIcon = UiFactory.Sprite(coins.SceneObject, "CoinIcon", "coin", 10, 8, 48, 48);
        coinIcon.RaycastTarget = false;
        dashboard.coinsTarget = coinIcon.Transform;
        var balance = UiFactory.Label(coins.SceneObject, "Balance", "", 66, 0, 154, 64, 30, new ColorRgba(255, 205, 64, 255));
        // Keeps a long balance on one line; the label ends at 220 of the panel's 230 units.
        balance.Wrap = false;
        balance.SceneObject.AddComponent<ChipsTextBinder>(binder => binder._chipsText = balance);

        LobbyWidgets.IconButton(root, "Share", "button/blue", "icon/share", 1110, 22, 64).onClick.AddListener(mainMenu.OnShareButtonClick);
        // Needs mainMenu.gameConstants, so the menu must be configured before this method runs.
        var preference = PreferenceBuilder.Build(mainMenu.gameConstants);
        LobbyWidgets.IconButton(root, "SoundAndLinks", "button/green", "icon/sound", 1030, 22, 64).onClick.AddListener(preference.Open);
        var settings = SettingDialogBuilder.Build();
        var account = ProfileDialogBuilder.Build();
        // The account panel hangs on the dashboard's event, while the profile button itself calls
        // ProfileClick.
        dashboard.onProfileClick.AddListener(account.Open);
        LobbyWidgets.IconButton(root, "Settings", "button/grey", "icon/settings", 1190, 22, 64).onClick.AddListener(settings.Open);
        // The back key closes either panel before anything under it.
        mainMenu.popups.Add(preference.panel!);
        mainMenu.popups.Add(settings.panel!);
        mainMenu.popups.Add(account.panel!);
    }

    /// <summary>
    /// Opens the object that holds the screen component, so a screen builder must return a
    /// component sitting on the screen's outermost object.
    /// </summary>
    private static void OpensScreen(Button button, UIMainMenu mainMenu, Behaviour screen) =>
        button.onClick.AddListener(() => mainMenu.Open(screen.SceneObject));

    /// <summary>The title and the four mode buttons (Play online, with friends, with the computer, pass and play).</summary>
    private static (Button Online, Button Friends, Button Robots, Button PassAndPlay) BuildMenu(SceneObject root, Engine engine, UIMainMenu mainMenu)
    {
        var menu = new SceneObject("MainMenu", root);
        menu.Transform.Stretch();
        mainMenu.menu = menu;
        // Read once: the positions below are worked out from this width and are not recalculated
        // here if the canvas changes later.
        var width = engine.CanvasSize.X;
        LobbyTexts.Title.ShowIn(UiFactory.Label(menu, "Title", "", 0, 100, width, 110, 84, ColorRgba.White, HorizontalAlignment.Center));
        var left = width / 2 - MenuButtonWidth - 20;
        var right = width / 2 + 20;
        var online = MenuButton(menu, "PlayOnlineButton", LobbyTexts.PlayOnline, "button/green", left, 250);
        var robots = MenuButton(menu, "PlayWithRobotButton", LobbyTexts.PlayWithRobots, "button/blue", right, 250);
        var friends = MenuButton(menu, "PlayWithFriendsButton", LobbyTexts.PlayWithFriends, "button/yellow", left, 390);
        var passAndPlay = MenuButton(menu, "PassAndPlayButton", LobbyTexts.PassAndPlay, "button/red", right, 390);
        // GameData outlives scene changes, so this is true when the last mode chosen was pass and
        // play or the computer; the online choices reset it. The button sits at 530, below the
        // second row, which ends at 500.
        if (GameData.Offline)
        {
            LobbyWidgets.TextButton(menu, "PlayAgain", LobbyTexts.PlayAgain, "button/grey", (width - 360) / 2, 530, 360, 64)
                .onClick.AddListener(mainMenu.PlayAgain);
        }
        var hint = UiFactory.Label(menu, "KeyHint", "", 0, 660, width, 40, 22, new ColorRgba(255, 255, 255, 150), HorizontalAlignment.Center);
        LobbyTexts.KeyHint.ShowIn(hint);
        return (online, friends, robots, passAndPlay);
    }

    private static Button MenuButton(SceneObject menu, string name, UiText caption, string sprite, float x, float y) =>
        LobbyWidgets.TextButton(menu, name, caption, sprite, x, y, MenuButtonWidth, MenuButtonHeight, 36);

    /// <summary>
    /// Returns the shade, not the box, so switching that one object shows or hides the dimming and
    /// the question together. The fixed box is centred on a 1280 by 720 canvas, with 360 units left
    /// and right and 220 above and below.
    /// </summary>
    private static SceneObject BuildExitDialog(SceneObject root, DashboardUI dashboard)
    {
        var shade = new SceneObject("ExitDialog", root);
        shade.Transform.Stretch();
        shade.AddComponent<Image>(image => image.Color = new ColorRgba(0, 0, 0, 150));
        var box = UiFactory.Rect(shade, "Box", 360, 220, 560, 280);
        box.AddComponent<Image>(image => image.Sprite = "dialog");
        LobbyWidgets.Caption(box, "Question", LobbyTexts.ExitQuestion, 30, 40, 500, 100, 30, HorizontalAlignment.Center);
        LobbyWidgets.TextButton(box, "Yes", LobbyTexts.Yes, "button/red", 60, 170, 200, 68).onClick.AddListener(dashboard.OnExitYesClick);
        LobbyWidgets.TextButton(box, "No", LobbyTexts.No, "button/green", 300, 170, 200, 68).onClick.AddListener(dashboard.OnExitNoClick);
        shade.SetActive(false);
        return shade;
    }

    private static SceneObject BuildNoInternetPanel(SceneObject root)
    {
        var holder = new SceneObject("NoInternet", root);
        holder.Transform.Stretch();
        // The component goes on the holder, which stays active, while this child is what gets
        // hidden; on the child it would be switched off along with the notice.
        var panel = new SceneObject("panel", holder);
        panel.Transform.Stretch();
        panel.AddComponent<Image>(image => image.Color = new ColorRgba(0, 0, 0, 170));
        LanguageText.Bind(UiFactory.Label(panel, "Message", "No internet connection!! Reconnecting..", 0, 320, 1280, 80, 36, ColorRgba.White, HorizontalAlignment.Center), "no_internet_reconnecting");
        panel.SetActive(false);
        holder.AddComponent<NoInternetPanel>(notice => notice.panel = panel);
        return panel;
    }
}
