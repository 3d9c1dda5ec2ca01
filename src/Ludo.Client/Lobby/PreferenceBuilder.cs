/*
 * Lays out the settings panel in fixed coordinates inside a 640 by 540 box, then adds the
 * Preference component to the root and connects every button to it. Build runs once per panel:
 * widgets first, then the component that holds them, then the listeners, which need that
 * component. Switch and Picture make the On and Off pairs, whose images Preference later greys to
 * show the state in force. The panel is returned hidden and appears through Preference.Open.
 */
using System.Numerics;
using Common;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// Builds the sound and links panel over the lobby: sound and music each as an On and an Off picture, the
/// four links, and the share to the messaging app. The share to the social network has no provider on the
/// desktop, so its button is built hidden.
/// </summary>
public static class PreferenceBuilder
{
    /// <summary>
    /// Below the profile dialog (810) and the Loading panel (900), so either of them covers this
    /// panel when both are shown.
    /// </summary>
    public const int SortingOrder = 800;

    private const float Width = 640;
    private const float Height = 540;
    private const float Margin = 40;
    private const float Row = 64;

    public static Preference Build(GameConstants constants)
    {
        var root = OverlayParts.Root("Preferences", SortingOrder);
        var (panel, box) = OverlayParts.ShadedBox(root, new Vector2(Width, Height));
        // 80 units are left free on both sides, which keeps the title centred and clear of the
        // close button at x = 564.
        LobbyWidgets.Caption(box, "Title", LobbyTexts.PreferencesTitle, 80, 20, Width - 160, 56, 34, HorizontalAlignment.Center);
        var close = LobbyWidgets.IconButton(box, "Close", "button/red", "icon/close", Width - 76, 20, 56);

        var (soundOn, soundOff) = Switch(box, "Sound", LobbyTexts.Sound, "icon/sound", 100);
        var (musicOn, musicOff) = Switch(box, "Music", LobbyTexts.Music, "icon/music", 184);

        // Two columns with a gap of 20: (640 - 80 - 20) / 2 = 270, so the second starts at 40 +
        // 270 + 20 = 330 and ends at 600, the right margin.
        var half = (Width - 2 * Margin - 20) / 2;
        var rateUs = LobbyWidgets.TextButton(box, "RateUs", LobbyTexts.RateUs, "button/yellow", Margin, 284, half, Row, 26);
        var support = LobbyWidgets.TextButton(box, "Support", LobbyTexts.Support, "button/yellow", Margin + half + 20, 284, half, Row, 26);
        var web = LobbyWidgets.TextButton(box, "Web", LobbyTexts.WebSite, "button/blue", Margin, 364, half, Row, 26);
        var social = LobbyWidgets.TextButton(box, "Social", LobbyTexts.SocialPage, "button/blue", Margin + half + 20, 364, half, Row, 26);
        var whatsApp = LobbyWidgets.TextButton(box, "ShareWhatsApp", LobbyTexts.ShareOnWhatsApp, "button/green", Margin, 444, Width - 2 * Margin, Row, 26);
        // Takes the same place as the WhatsApp button, so only one of the two may be active at a
        // time.
        var facebook = LobbyWidgets.TextButton(box, "ShareFacebook", LobbyTexts.ShareOnFacebook, "button/blue", Margin, 444, Width - 2 * Margin, Row, 26);
        facebook.SceneObject.SetActive(false);
        // Only the panel is switched off; the root stays active and carries the component, so Open
        // has just the panel to show.
        panel.SetActive(false);

        var preference = root.AddComponent<Preference>(p =>
        {
            p.gameConstants = constants;
            p.panel = panel;
            // A target graphic that is not an Image gives null here, and Preference then skips
            // greying that picture without an error.
            p.gameSoundOnImage = soundOn.TargetGraphic as Image;
            p.gameSoundOffImage = soundOff.TargetGraphic as Image;
            p.gameMusicOnImage = musicOn.TargetGraphic as Image;
            p.gameMusicOffImage = musicOff.TargetGraphic as Image;
        });
        // Each picture sets its own state instead of toggling, so tapping the one already in force
        // changes no setting.
        soundOn.onClick.AddListener(preference.OnGameSoundOnButtonClick);
        soundOff.onClick.AddListener(preference.OnGameSoundOffButtonClick);
        musicOn.onClick.AddListener(preference.OnGameMusicOnButtonClick);
        musicOff.onClick.AddListener(preference.OnGameMusicOffButtonClick);
        rateUs.onClick.AddListener(preference.OnRateUsButtonClick);
        support.onClick.AddListener(preference.OnSupportButtonClick);
        web.onClick.AddListener(preference.OnWebButtonClick);
        social.onClick.AddListener(preference.OnInstagramButtonClick);
        whatsApp.onClick.AddListener(preference.OnWhatsappShareButtonClick);
        facebook.onClick.AddListener(preference.OnFacebookShareButtonClick);
        close.onClick.AddListener(preference.Close);
        return preference;
    }

    /// <summary>A switch's caption and its two pictures, On in green and Off in red, each with the switch's icon.</summary>
    private static (Button On, Button Off) Switch(SceneObject box, string name, UiText caption, string icon, float y)
    {
        // The row fills the box between its margins: caption from 40 to 240, On from 250 to 420,
        // Off from 430 to 600.
        LobbyWidgets.Caption(box, $"{name}Caption", caption, Margin, y, 200, Row, 30);
        return (Picture(box, $"{name}On", LobbyTexts.SwitchOn, "button/green", icon, 250, y),
            Picture(box, $"{name}Off", LobbyTexts.SwitchOff, "button/red", icon, 430, y));
    }

    private static Button Picture(SceneObject box, string name, UiText caption, string sprite, string icon, float x, float y)
    {
        var button = LobbyWidgets.TextButton(box, name, caption, sprite, x, y, 170, Row, 26);
        // The button must have a child named "Label"; without it the next line throws.
        var label = button.SceneObject.FindChild("Label")!.Transform;
        // The text starts where the icon ends: 12 + 44 = 56.
        label.Stretch(left: 56);
        // The icon lies over the button, so it is taken out of hit testing and taps on it reach
        // the button.
        UiFactory.Sprite(button.SceneObject, "Icon", icon, 12, 10, 44, 44).RaycastTarget = false;
        return button;
    }
}
