/*
 * Builds the settings overlay in code: Build lays the controls out in a 560 by 560 box, hides the
 * panel, then puts a SettingDialog on the root and connects the control events to its handlers.
 * The controls come first because the dialog's fields refer to them, and the dialog comes before
 * the listeners because they call its methods. The root stays as it is while the dialog shows and
 * hides only the panel.
 */
using System.Numerics;
using Common.Language;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Builds the settings dialog over the lobby: the two switches, the language, sign-out, the version and a close button.</summary>
public static class SettingDialogBuilder
{
    public const int SortingOrder = 800;

    private const float ButtonWidth = 440;
    private static readonly ColorRgba s_ink = new(40, 40, 40, 255);

    public static SettingDialog Build()
    {
        var root = OverlayParts.Root("Settings", SortingOrder);
        var (panel, box) = OverlayParts.ShadedBox(root, new Vector2(560, 560));
        // Centres the column: (560 - 440) / 2 = 60, so the controls span 60 to 500.
        var left = (560 - ButtonWidth) / 2;
        LanguageText.Bind(UiFactory.Label(box, "Title", "<b>Settings</b>", 0, 20, 560, 56, 36, s_ink, HorizontalAlignment.Center), "settings_title");
        // Both switches start blank and have no language binding, because SettingDialog.Relabel
        // picks their text from the stored state.
        var music = UiFactory.TextButton(box, "Music", "", "button/blue", left, 96, ButtonWidth, 64, 26);
        var effects = UiFactory.TextButton(box, "SoundEffects", "", "button/blue", left, 176, ButtonWidth, 64, 26);
        LanguageText.Bind(UiFactory.Label(box, "LanguageCaption", "Language", left, 256, ButtonWidth, 40, 24, s_ink), "language");

        var dropdownNode = UiFactory.Rect(box, "Language", left, 298, ButtonWidth, 56);
        dropdownNode.AddComponent<Image>(image => image.Sprite = "input");
        var caption = UiFactory.Label(dropdownNode, "Caption", "", 16, 0, ButtonWidth - 32, 56, 26, s_ink);
        var dropdown = dropdownNode.AddComponent<Dropdown>(d =>
        {
            d.CaptionText = caption;
            d.ItemHeight = 52;
            d.ItemFontSize = 26;
        });
        // The chosen index is cast straight to Language, so the options must keep that enum's
        // order.
        dropdown.SetOptions(SettingDialog.LanguageNames);

        var logout = UiFactory.TextButton(box, "Logout", "Log out", "button/red", left, 384, 210, 64, 26);
        LanguageText.Bind(logout, "logout");
        // Sign-out covers 60 to 270 and this button 290 to 500, which leaves a gap of 20.
        var close = UiFactory.TextButton(box, "Close", "Close", "button/green", left + ButtonWidth - 210, 384, 210, 64, 26);
        LanguageText.Bind(close, "close");
        UiFactory.Label(box, "Version", "", 0, 480, 560, 40, 20, new ColorRgba(90, 90, 90, 255), HorizontalAlignment.Center)
            .SceneObject.AddComponent<VersionTextBinder>();
        panel.SetActive(false);

        var dialog = root.AddComponent<SettingDialog>(dialog =>
        {
            dialog.panel = panel;
            dialog.musicText = Caption(music);
            dialog.soundEffectsText = Caption(effects);
            dialog.languageSelectionDropdown = dropdown;
        });
        music.onClick.AddListener(dialog.OnMusicClick);
        effects.onClick.AddListener(dialog.OnSoundEffectClick);
        dropdown.onValueChanged.AddListener(dialog.OnLanguageValueChanged);
        logout.onClick.AddListener(dialog.OnLogoutClick);
        close.onClick.AddListener(dialog.Close);
        return dialog;
    }

    /// <summary>
    /// Relies on the button having a child named "Label" with a Text; without it the build fails
    /// here.
    /// </summary>
    private static Text Caption(Button button) => button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
}
