using Common.Language;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>One friend's place in the private room creator's waiting list: the name, or a free place.</summary>
public sealed class UIWaitPrivateRoomPlayer : Behaviour
{
    public const string FreeText = "Waiting...";

    public Text playerName = null!;
    public ProfilePicture? picture;

    public void ResetPlayer()
    {
        playerName.RichText = true;
        playerName.Value = LanguageManager.GetString("waiting", FreeText);
        picture?.SetImageUrl(null);
    }

    public void SetPlayer(LudoEntity entity)
    {
        playerName.SetPlain(entity.hasPlayerName ? entity.playerName.value : null);
        picture?.SetImageUrl(entity.hasPlayerProfilePic ? entity.playerProfilePic.Value : null);
    }
}
