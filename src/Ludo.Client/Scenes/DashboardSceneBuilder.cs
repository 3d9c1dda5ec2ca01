using Common.Language;
using Lobby;
using Ludo;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Common;

/// <summary>The lobby scene: its controller, the player's name and picture, the offline game choices and the notice of a connection being restored.</summary>
public sealed class DashboardSceneBuilder : ISceneBuilder
{
    private const float ButtonWidth = 360;
    private const float ButtonHeight = 72;

    public void Build(Engine engine)
    {
        var root = new SceneObject("Dashboard");
        root.Transform.Stretch();
        root.AddComponent<Image>(image => image.Color = new ColorRgba(24, 44, 86, 255));
        var audio = SceneAudio.Create(root);
        var controller = root.AddComponent<DashboardController>();
        (controller.musicAudioSource, controller.soundEffectAudioSource, controller.sounds) = audio;
        var menu = root.AddComponent<DashboardMenu>();

        LanguageText.Bind(UiFactory.Label(root, "Title", "Ludo", 0, 70, engine.CanvasSize.X, 110, 84, ColorRgba.White, HorizontalAlignment.Center), "lobby_title");
        var left = engine.CanvasSize.X / 2 - ButtonWidth - 20;
        var right = engine.CanvasSize.X / 2 + 20;
        LanguageText.Bind(UiFactory.Label(root, "RobotsCaption", "Play against robots", left, 230, ButtonWidth, 48, 30, ColorRgba.White, HorizontalAlignment.Center), "play_against_robots");
        LanguageText.Bind(UiFactory.Label(root, "PassAndPlayCaption", "Pass and play", right, 230, ButtonWidth, 48, 30, ColorRgba.White, HorizontalAlignment.Center), "pass_and_play");
        Choice(root, "Robots2", "two_players", "2 players", "button/green", left, 290, () => menu.PlayWithRobots(2));
        Choice(root, "Robots4", "four_players", "4 players", "button/green", left, 380, () => menu.PlayWithRobots(4));
        Choice(root, "PassAndPlay2", "two_players", "2 players", "button/blue", right, 290, () => menu.PassAndPlay(2));
        Choice(root, "PassAndPlay4", "four_players", "4 players", "button/blue", right, 380, () => menu.PassAndPlay(4));
        if (GameData.Offline)
        {
            Choice(root, "PlayAgain", "play_again", "Play again", "button/red", (engine.CanvasSize.X - ButtonWidth) / 2, 520, menu.PlayAgain);
        }
        BuildProfile(root);
        var settings = SettingDialogBuilder.Build();
        var settingsButton = UiFactory.TextButton(root, "SettingsButton", "Settings", "button/blue", engine.CanvasSize.X - 224, 24, 200, 64, 26);
        LanguageText.Bind(settingsButton, "settings");
        settingsButton.onClick.AddListener(settings.Open);
        root.AddComponent<PingPong>();
        BuildNoInternetPanel(root);
        Toast.Create();
        Loading.Create();
        AlertDialog.Create();
    }

    private static void BuildProfile(SceneObject root)
    {
        var picture = UiFactory.Rect(root, "ProfilePicture", 24, 24, 72, 72);
        var avatar = UiFactory.Rect(picture, "Avatar", 0, 0, 72, 72).AddComponent<Image>(image => image.Sprite = "avatar/0");
        var photo = UiFactory.Rect(picture, "Photo", 0, 0, 72, 72).AddComponent<RawImage>();
        var profilePicture = picture.AddComponent<ProfilePicture>(p =>
        {
            p.avatar = avatar;
            p.picture = photo;
        });
        picture.AddComponent<UserProfilePicBinder>(binder => binder._imgProfilePic = profilePicture);
        var name = UiFactory.Label(root, "UserName", "", 112, 24, 420, 72, 32, ColorRgba.White);
        name.Ellipsis = true;
        name.SceneObject.AddComponent<UserNameTextBinder>(binder => binder._nameText = name);
    }

    private static void BuildNoInternetPanel(SceneObject root)
    {
        var holder = new SceneObject("NoInternet", root);
        holder.Transform.Stretch();
        var panel = new SceneObject("panel", holder);
        panel.Transform.Stretch();
        panel.AddComponent<Image>(image => image.Color = new ColorRgba(0, 0, 0, 170));
        LanguageText.Bind(UiFactory.Label(panel, "Message", "No internet connection!! Reconnecting..", 0, 320, 1280, 80, 36, ColorRgba.White, HorizontalAlignment.Center), "no_internet_reconnecting");
        panel.SetActive(false);
        holder.AddComponent<NoInternetPanel>(notice => notice.panel = panel);
    }

    private static void Choice(SceneObject root, string name, string key, string caption, string sprite, float x, float y, Action onClick)
    {
        var button = UiFactory.TextButton(root, name, caption, sprite, x, y, ButtonWidth, ButtonHeight, 30);
        LanguageText.Bind(button, key);
        button.onClick.AddListener(onClick);
    }
}
