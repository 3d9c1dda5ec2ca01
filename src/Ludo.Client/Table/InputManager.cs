using Platform.Scenes;

namespace Ludo;

/// <summary>The table's button handler: the scene's buttons call these, and systems do the rest.</summary>
public sealed class InputManager : Behaviour
{
    public void PlayButtonClickSound() => AudioService.Singleton.Play(SoundType.ButtonClick);

    public void OnBackToLobbyClick() => Contexts.sharedInstance.ludo.CreateEntity().AddButtonClick(ButtonType.BackToLobby);

    public void OnChangeTable() => Contexts.sharedInstance.ludo.CreateEntity().AddButtonClick(ButtonType.ChangeTable);
}
