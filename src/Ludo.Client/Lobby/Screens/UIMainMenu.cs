using Common;
using Ludo;
using Platform.Logging;
using Platform.Scenes;

namespace Lobby;

/// <summary>
/// The lobby's main menu and the way between it and the game-mode screens: a screen opens in the menu's
/// place, and the back key closes the uppermost thing open (the exit question, a pop-up, a screen) or,
/// on the menu itself, asks whether to leave the game.
/// </summary>
public sealed class UIMainMenu : Behaviour
{
    public GameConstants gameConstants = new();

    /// <summary>The menu's own buttons, hidden while a screen is open.</summary>
    public SceneObject? menu;

    public List<SceneObject> screens = [];

    /// <summary>Panels shown over a screen (the not-enough-coins panels); the back key closes them first.</summary>
    public List<SceneObject> popups = [];

    public DashboardUI? dashboard;

    public SceneObject? OpenScreen => screens.Find(screen => screen.ActiveSelf);

    public void Open(SceneObject screen)
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        foreach (var other in screens)
        {
            other.SetActive(other == screen);
        }
        menu?.SetActive(false);
        Log.Info($"The lobby shows {screen.Name}.");
    }

    public void Back()
    {
        if (dashboard is { IsExitDialogShown: true })
        {
            dashboard.OnExitNoClick();
        }
        else if (popups.Find(popup => popup.ActiveInHierarchy) is { } popup)
        {
            popup.SetActive(false);
        }
        else if (OpenScreen is { } screen)
        {
            AudioService.Singleton.Play(SoundType.ButtonClick);
            screen.SetActive(false);
            menu?.SetActive(true);
            Log.Info("The lobby shows its main menu.");
        }
        else
        {
            dashboard?.ShowExitDialog();
            Log.Info("The lobby asks whether to leave the game.");
        }
    }

    /// <summary>The offline table played last, again with the same seats and names.</summary>
    public void PlayAgain()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        Engine.Scenes.LoadScene(SceneNames.Ludo);
    }

    public void OnShareButtonClick() => Sharing.Share(gameConstants.AppShareText);
}
