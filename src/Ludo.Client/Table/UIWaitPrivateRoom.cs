using System.Globalization;
using Common;
using Lobby;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The private room's waiting screen of its creator: the room code and entry amount, the start button
/// and the ways to send the code to friends.
/// </summary>
public sealed class UIWaitPrivateRoom : Behaviour
{
    public static readonly UiText CodeLabel = new("room_code", "Code: {0}");
    public static readonly UiText EntryFeeLabel = new("private_room_entry_fee", "Entry: {0}");

    public GameConstants gameConstants = new();
    public Text? privateCodeText;
    public Text? entryFeeText;

    public void OnStartGameClick() => NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.StartPrivateGame);

    public void OnShareWhatsAppButtonClick()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        Sharing.ShareToWhatsApp(CodeShareText());
    }

    public void OnShareButtonClick() => Sharing.Share(CodeShareText());

    protected override void OnEnable()
    {
        privateCodeText?.SetPlain(CodeLabel.FormatText(GameData.PrivateCode ?? ""));
        entryFeeText?.SetPlain(EntryFeeLabel.FormatText(GameData.EntryFee.ToString(CultureInfo.InvariantCulture)));
    }

    private string CodeShareText() => gameConstants.CodeShareText(GameData.PrivateCode ?? "");
}
