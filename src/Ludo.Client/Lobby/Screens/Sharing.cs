using Platform;
using Platform.Services;

namespace Lobby;

/// <summary>Shares a text through the engine's share sheet and tells the player where it went.</summary>
public static class Sharing
{
    public const string WhatsAppPackage = "com.whatsapp";

    public static ShareResult Share(string text)
    {
        var result = Engine.RequireCurrent().Share.Share(text);
        if (result == ShareResult.CopiedToClipboard)
        {
            Toast.Instance?.ShowSuccess(LobbyTexts.CopiedToClipboard.Resolve());
        }
        return result;
    }

    /// <summary>A share aimed at the messaging app; where it is not installed the player is told so and nothing is shared.</summary>
    public static ShareResult ShareToWhatsApp(string text)
    {
        var share = Engine.RequireCurrent().Share;
        if (!share.IsAppInstalled(WhatsAppPackage))
        {
            Toast.Instance?.ShowError(LobbyTexts.WhatsAppNotInstalled.Resolve());
            return ShareResult.NotShared;
        }
        return share.Share(text, WhatsAppPackage);
    }
}
