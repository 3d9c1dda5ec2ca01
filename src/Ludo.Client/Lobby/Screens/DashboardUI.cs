using Common;
using Ludo;
using Platform;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The lobby's frame: the back key, the exit question, the profile button and the point where flying
/// coins land. The scene wires what Escape and the profile button do.
/// </summary>
public sealed class DashboardUI : SharedBehaviour<DashboardUI>
{
    public SceneObject? noInternetPanel;

    /// <summary>Where the coins of a reward fly to: the balance in the top bar.</summary>
    public Transform? coinsTarget;

    public SceneObject? exitDialog;

    public readonly UIEvent onEscapeClick = new();
    public readonly UIEvent onProfileClick = new();

    public void PlayButtonClick() => AudioService.Singleton.Play(SoundType.ButtonClick);

    public void ShowExitDialog()
    {
        AudioService.Singleton.Play(SoundType.PopUpOpen);
        exitDialog?.SetActive(true);
    }

    public bool IsExitDialogShown => exitDialog is { ActiveSelf: true };

    public void OnExitNoClick()
    {
        PlayButtonClick();
        exitDialog?.SetActive(false);
    }

    public void OnExitYesClick()
    {
        PlayButtonClick();
        Application.Quit();
    }

    public void ProfileClick() => onProfileClick.Invoke();

    protected override void Start()
    {
        if (ReconnectHandler.TakeLostTable())
        {
            Toast.Instance?.ShowError(LobbyTexts.TableConnectionLost.Resolve());
        }
    }

    protected override void Update()
    {
        if (Engine.Input.BackPressed)
        {
            onEscapeClick.Invoke();
        }
    }
}
