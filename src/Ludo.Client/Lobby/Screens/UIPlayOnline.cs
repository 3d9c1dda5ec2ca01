using System.Numerics;
using Common;
using Ludo;
using Ludo.Data;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// Online play for an entry fee: one entry per fee with the prize for the chosen number of players. The
/// balance is checked here so the player hears at once that it is too low; the server checks it again.
/// </summary>
public sealed class UIPlayOnline : Behaviour
{
    public List<int> entryFees = [];

    /// <summary>Template of one entry: a text and a button.</summary>
    public SceneObject? entryFeeItemPrefab;

    public SceneObject? entryFeeContainer;
    public SceneObject? notEnoughChipsPanel;

    /// <summary>Where the entries sit: the first one's top-left corner and the step to the next row and column.</summary>
    public Vector2 itemOrigin;
    public Vector2 itemStep;
    public int itemColumns = 2;

    private int _playerCount = 2;

    public int PlayerCount => _playerCount;

    public void TwoPlayerToggle(bool isOn) => SetPlayerCount(isOn, 2);

    public void FourPlayerToggle(bool isOn) => SetPlayerCount(isOn, 4);

    public void StartLudo() => Engine.Scenes.LoadScene(SceneNames.Ludo);

    /// <summary>The tap on one fee's entry.</summary>
    public void OnEntryFeeClick(int fee)
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        if (!ProfileData.Initialized)
        {
            Toast.Instance?.ShowError(LobbyTexts.SomethingWentWrong.Resolve());
            return;
        }
        if (ProfileData.Coins < fee)
        {
            AudioService.Singleton.Play(SoundType.PopUpOpen);
            notEnoughChipsPanel?.SetActive(true);
            return;
        }
        GameData.PlayOnline(_playerCount, fee);
        StartLudo();
    }

    protected override void OnEnable()
    {
        Rebuild();
        GameData.SelectedColor = Color.Blue;
    }

    private void SetPlayerCount(bool isOn, int count)
    {
        if (!isOn)
        {
            return;
        }
        _playerCount = count;
        Rebuild();
    }

    private void Rebuild()
    {
        if (entryFeeContainer is null || entryFeeItemPrefab is null)
        {
            return;
        }
        entryFeeContainer.Clear();
        for (var i = 0; i < entryFees.Count; i++)
        {
            var fee = entryFees[i];
            var item = SceneObject.Instantiate(entryFeeItemPrefab, entryFeeContainer);
            item.Name = $"EntryFee{fee}";
            var column = i % Math.Max(1, itemColumns);
            var row = i / Math.Max(1, itemColumns);
            item.Transform.AnchoredPosition = itemOrigin + new Vector2(column * itemStep.X, row * itemStep.Y);
            if (item.GetComponentInChildren<Text>() is { } text)
            {
                text.RichText = true;
                text.Value = LobbyTexts.EntryFeeItem.Format(fee, (long)fee * _playerCount);
            }
            if (item.GetComponentInChildren<Button>() is { } button)
            {
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => OnEntryFeeClick(fee));
            }
        }
    }
}
