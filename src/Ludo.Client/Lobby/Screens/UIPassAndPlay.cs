using Common;
using Ludo.Data;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// Pass-and-play on this device: two players on blue and green or on red and yellow, or four players;
/// the name fields of the seats in play are open, the others are faded and locked.
/// </summary>
public sealed class UIPassAndPlay : Behaviour
{
    public const float LockedAlpha = 0.2f;

    /// <summary>The four name fields in seat order; each sits in a group that fades and locks it.</summary>
    public List<InputField> playerNamesText = [];

    /// <summary>The colour choice of a two-player game, hidden for four players.</summary>
    public SceneObject? colorToggle;

    public Toggle? twoPlayerToggle;
    public Toggle? blueGreenToggle;
    public readonly UIEvent onPlayClick = new();

    private int _playerCount = 2;

    public int PlayerCount => _playerCount;

    public void TwoPlayerToggle(bool isOn)
    {
        if (!isOn)
        {
            return;
        }
        _playerCount = 2;
        colorToggle?.SetActive(true);
        if (blueGreenToggle is { IsOn: false } blueGreen)
        {
            blueGreen.IsOn = true;
        }
        else
        {
            BlueGreenToggle(true);
        }
    }

    public void FourPlayerToggle(bool isOn)
    {
        if (!isOn)
        {
            return;
        }
        _playerCount = 4;
        GameData.SelectedColor = Color.Blue;
        colorToggle?.SetActive(false);
        SetPair(0, open: true, firstLabel: 1);
        SetPair(2, open: true, firstLabel: 3);
    }

    public void BlueGreenToggle(bool isOn)
    {
        if (!isOn)
        {
            return;
        }
        GameData.SelectedColor = Color.Blue;
        SetPair(0, open: true, firstLabel: 1);
        SetPair(2, open: false, firstLabel: 1);
    }

    public void RedYellowToggle(bool isOn)
    {
        if (!isOn)
        {
            return;
        }
        GameData.SelectedColor = Color.Red;
        SetPair(0, open: false, firstLabel: 1);
        SetPair(2, open: true, firstLabel: 1);
    }

    public void OnPlayButtonClick()
    {
        var open = playerNamesText.Where(IsOpen).ToList();
        if (open.Exists(field => string.IsNullOrWhiteSpace(field.Value)))
        {
            Toast.Instance?.ShowError(LobbyTexts.EnterValidPlayerName.Resolve());
            return;
        }
        onPlayClick.Invoke();
        GameData.PassAndPlay(_playerCount, [.. open.Select(field => field.Value)]);
        Engine.Scenes.LoadScene(SceneNames.Ludo);
    }

    protected override void Start()
    {
        if (twoPlayerToggle is { IsOn: false } two)
        {
            two.IsOn = true;
        }
        else
        {
            TwoPlayerToggle(true);
        }
    }

    private static bool IsOpen(InputField field) => Group(field) is not { Interactable: false };

    private static CanvasGroup? Group(InputField field) => field.GetComponentInParent<CanvasGroup>();

    private void SetPair(int first, bool open, int firstLabel)
    {
        for (var i = first; i < first + 2 && i < playerNamesText.Count; i++)
        {
            var field = playerNamesText[i];
            field.Value = LobbyTexts.PlayerLabel.FormatText(firstLabel + i - first);
            if (Group(field) is { } group)
            {
                group.Alpha = open ? 1f : LockedAlpha;
                group.Interactable = open;
                group.BlocksRaycasts = open;
            }
        }
    }
}
