using Common;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The table screen: hides what only online play has when the table is played on this device, and
/// opens and closes the private room's panel.
/// </summary>
public sealed class UILudo : Behaviour, IAnyGameStateListener
{
    public List<CanvasGroup> hideOfflinePanels = [];
    public readonly UIEvent showPrivateRoomPanel = new();
    public readonly UIEvent hidePrivateRoomPanel = new();

    public void OnAnyGameState(LudoEntity entity, string? value)
    {
        // Phases can pass faster than frames: the count-down may already be over when the state is first read,
        // and the panel must not stay over the board with its start button taking the taps meant for tokens.
        if (value is not (null or "Stop" or "Start"))
        {
            hidePrivateRoomPanel.Invoke();
        }
    }

    protected override void Start()
    {
        foreach (var group in hideOfflinePanels)
        {
            group.Alpha = GameData.Offline ? 0f : 1f;
            group.Interactable = !GameData.Offline;
            group.BlocksRaycasts = !GameData.Offline;
        }
        if (GameData.CreateRoom)
        {
            showPrivateRoomPanel.Invoke();
        }
        Contexts.sharedInstance.ludo.CreateEntity().AddAnyGameStateListener(this);
    }
}
