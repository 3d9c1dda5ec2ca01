using System.Globalization;
using Common;
using Ludo;
using Platform;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// A private room: create one for the chosen entry amount (the code is drawn here), or join one by the
/// code a friend shared. Joining checks no coins: the amount is the room's, and the server knows it.
/// </summary>
public sealed class UIPlayWithFriends : Behaviour
{
    /// <summary>Codes are drawn below this; six digits, zero-padded.</summary>
    public const int CodeRange = 999999;

    public List<int> entryAmounts = [];
    public Text? entryAmountText;
    public InputField? privateCodeInput;
    public SceneObject? notEnoughChipsPanel;

    /// <summary>Draws a code in [0, <see cref="CodeRange"/>); the engine's generator unless a test sets one.</summary>
    public Func<int, int> drawCode = Random.Shared.Next;

    private int _selectedEntryAmount;

    public int SelectedEntryAmount => _selectedEntryAmount;

    public void OnPlusClick() => Step(+1);

    public void OnMinusClick() => Step(-1);

    public void StartLudo() => Engine.Scenes.LoadScene(SceneNames.Ludo);

    public void OnCreateRoomClick()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        if (!HasProfile())
        {
            return;
        }
        if (ProfileData.Coins < _selectedEntryAmount)
        {
            AudioService.Singleton.Play(SoundType.PopUpOpen);
            notEnoughChipsPanel?.SetActive(true);
            return;
        }
        var code = drawCode(CodeRange).ToString("D6", CultureInfo.InvariantCulture);
        GameData.PlayWithFriend(code, _selectedEntryAmount, true);
        StartLudo();
    }

    public void OnJoinRoomClick()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        var code = (privateCodeInput?.Value ?? "").Trim();
        if (code.Length == 0)
        {
            Toast.Instance?.ShowError(LobbyTexts.EnterPrivateCode.Resolve());
            return;
        }
        if (!int.TryParse(code, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            Toast.Instance?.ShowError(LobbyTexts.EnterValidPrivateCode.Resolve());
            return;
        }
        if (!HasProfile())
        {
            return;
        }
        GameData.PlayWithFriend(code, _selectedEntryAmount, false);
        StartLudo();
    }

    protected override void OnEnable()
    {
        if (entryAmounts.Count > 0)
        {
            _selectedEntryAmount = entryAmounts[0];
        }
        ShowAmount();
    }

    // A private room is a table on the server: without the profile it sent, this client has no session to
    // take there (the lobby was opened offline, or the server has not answered yet).
    private static bool HasProfile()
    {
        if (ProfileData.Initialized)
        {
            return true;
        }
        Toast.Instance?.ShowError(LobbyTexts.SomethingWentWrong.Resolve());
        return false;
    }

    private void Step(int direction)
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        var index = entryAmounts.IndexOf(_selectedEntryAmount) + direction;
        if (index < 0 || index >= entryAmounts.Count)
        {
            return;
        }
        _selectedEntryAmount = entryAmounts[index];
        ShowAmount();
    }

    private void ShowAmount() => entryAmountText?.SetPlain(_selectedEntryAmount.ToString(CultureInfo.InvariantCulture));
}
