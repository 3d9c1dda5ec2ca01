using Common;
using Ludo;
using Ludo.Protocol;
using Platform.Logging;
using Platform.Scenes;
using Platform.Services;
using Platform.Storage;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The lobby's sound and links panel: sound and music each as a pair of pictures (the current state drawn
/// grey), our store page, support mail, web site and social page, and the shares that may earn a reward.
/// Whether a share earns coins is the server's decision; the panel only reports a share that was made.
/// </summary>
public sealed class Preference : Behaviour
{
    public const string WhatsAppShareType = "whatsapp";

    public GameConstants gameConstants = new();
    public SceneObject? panel;
    public Image? gameSoundOnImage;
    public Image? gameSoundOffImage;
    public Image? gameMusicOnImage;
    public Image? gameMusicOffImage;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open()
    {
        ShowSwitches();
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public void OnGameSoundOnButtonClick() => SetSwitch(AudioService.PrefIsSoundEffectsOn, on: true);

    public void OnGameSoundOffButtonClick() => SetSwitch(AudioService.PrefIsSoundEffectsOn, on: false);

    public void OnGameMusicOnButtonClick()
    {
        SetSwitch(AudioService.PrefIsMusicOn, on: true);
        AudioService.Singleton.PauseMusic(!AudioService.Singleton.IsMusicOn);
    }

    public void OnGameMusicOffButtonClick()
    {
        SetSwitch(AudioService.PrefIsMusicOn, on: false);
        AudioService.Singleton.PauseMusic(!AudioService.Singleton.IsMusicOn);
    }

    public void OnRateUsButtonClick() => OpenAddress(gameConstants.PlayStoreUrl);

    public void OnSupportButtonClick() => OpenAddress(gameConstants.MailTo);

    public void OnWebButtonClick() => OpenAddress(gameConstants.WebUrl);

    public void OnInstagramButtonClick() => OpenAddress(gameConstants.InstagramUrl);

    /// <summary>There is no social network here yet, so its button is not shown and no share can complete.</summary>
    public void OnFacebookShareButtonClick() => Toast.Instance?.ShowSuccess(LobbyTexts.ComingSoon.Resolve());

    /// <summary>Only a share the messaging app reports as made is told to the server; the desktop has no such app.</summary>
    public void OnWhatsappShareButtonClick()
    {
        if (Sharing.ShareToWhatsApp(gameConstants.AppShareText) == ShareResult.Shared)
        {
            ReportShare(WhatsAppShareType);
        }
    }

    protected override void Start() => ShowSwitches();

    private static void ReportShare(string type) =>
        NetworkEntityService.Singleton.CreateObjectMessageEntity(
            CommandType.AppShare, new ServerObject().PutUtfString("type", type), BaseNetworkSystem.LobbyRoomName);

    private void SetSwitch(string key, bool on)
    {
        var isOn = Prefs.GetInt(key, 1) == 1;
        if (isOn == on)
        {
            return;
        }
        Prefs.SetInt(key, on ? 1 : 0);
        ShowSwitches();
    }

    /// <summary>The picture of the state in force is the grey one; the other, in colour, is the one to tap.</summary>
    private void ShowSwitches()
    {
        var sound = AudioService.Singleton.IsSoundEffectOn;
        var music = AudioService.Singleton.IsMusicOn;
        SetGrey(gameSoundOnImage, sound);
        SetGrey(gameSoundOffImage, !sound);
        SetGrey(gameMusicOnImage, music);
        SetGrey(gameMusicOffImage, !music);
    }

    private static void SetGrey(Image? image, bool grey)
    {
        if (image is not null)
        {
            image.Grey = grey;
        }
    }

    private void OpenAddress(string address)
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        if (Engine.Addresses.Open(address))
        {
            return;
        }
        Log.Warning("A link of the settings is not an http, https or mailto address that can be opened; nothing was opened.");
        Toast.Instance?.ShowError(LobbyTexts.LinkUnavailable.Resolve());
    }
}
