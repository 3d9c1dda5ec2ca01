using Common;
using Common.Language;
using Ludo;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The lobby's settings: music and sound effects switched with buttons that name what they will do, the
/// language, and signing out. The switches are stored at once and the music follows its switch at once.
/// </summary>
public sealed class SettingDialog : Behaviour
{
    /// <summary>Each language under its own name, in the order of <see cref="Language"/>.</summary>
    public static readonly IReadOnlyList<string> LanguageNames = ["English", "ગુજરાતી", "हिन्दी", "मराठी"];

    public SceneObject? panel;
    public Text? soundEffectsText;
    public Text? musicText;
    public Dropdown? languageSelectionDropdown;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open()
    {
        ShowStored();
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public void OnMusicClick()
    {
        var on = !AudioService.Singleton.IsMusicOn;
        Prefs.SetInt(AudioService.PrefIsMusicOn, on ? 1 : 0);
        AudioService.Singleton.PauseMusic(!on);
        Relabel();
    }

    public void OnSoundEffectClick()
    {
        Prefs.SetInt(AudioService.PrefIsSoundEffectsOn, AudioService.Singleton.IsSoundEffectOn ? 0 : 1);
        Relabel();
    }

    public void OnLanguageValueChanged(int value)
    {
        LanguageManager.SetLanguage((Language)value);
        Relabel();
    }

    /// <summary>Signs out (a guest after a warning), closes the game server connection and opens sign-in.</summary>
    public void OnLogoutClick() => LogoutFlow.Request(Engine);

    protected override void Start() => ShowStored();

    private void ShowStored()
    {
        Relabel();
        languageSelectionDropdown?.SetValueWithoutNotify((int)LanguageManager.GetLanguage());
    }

    private void Relabel()
    {
        if (musicText is { } music)
        {
            music.Value = AudioService.Singleton.IsMusicOn
                ? LanguageManager.GetString("music_off", "Music Off")
                : LanguageManager.GetString("music_on", "Music On");
        }
        if (soundEffectsText is { } effects)
        {
            effects.Value = AudioService.Singleton.IsSoundEffectOn
                ? LanguageManager.GetString("sound_effects_off", "Sound Effects Off")
                : LanguageManager.GetString("sound_effects_on", "Sound Effects On");
        }
    }
}
