using Common;

namespace Ludo;

/// <summary>Sound shortcuts that scene buttons are wired to.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public void PlayButtonClick() => AudioService.Singleton.Play(SoundType.ButtonClick);

    public void PlayCollectCoins() => AudioService.Singleton.Play(SoundType.CollectCoins);

    public void PlayPopUpOpen() => AudioService.Singleton.Play(SoundType.PopUpOpen);
}
