/*
 * Creates the widgets of the account dialog, hands them to a ProfileDialog on the root, and then
 * connects the buttons to its handlers. Link buttons stand in the left column and unlink buttons
 * in the right, one row per provider. All four are built active; ProfileDialog.Open refreshes them
 * from the account before it shows the panel, so the state left here is never what the player
 * sees.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Lobby;

/// <summary>Builds the profile dialog over the lobby, hidden: title, name, the provider buttons, logout and close.</summary>
public static class ProfileDialogBuilder
{
    /// <summary>
    /// Above the settings panel (800) and below the Loading panel (900), which can therefore cover
    /// it during a sign-in.
    /// </summary>
    public const int SortingOrder = 810;

    private const float BoxWidth = 620;
    private const float ButtonWidth = 260;
    private static readonly ColorRgba s_ink = new(40, 40, 40, 255);

    public static ProfileDialog Build()
    {
        var root = OverlayParts.Root("ProfileDialog", SortingOrder);
        var (panel, box) = OverlayParts.ShadedBox(root, new Vector2(BoxWidth, 500));
        var title = UiFactory.Label(box, "Title", "", 30, 20, BoxWidth - 60, 96, 30, s_ink, HorizontalAlignment.Center);
        // A starting title only; each refresh of the dialog chooses it again from the linked and
        // offered providers.
        AccountTexts.TitleGuestNoProvider.ShowIn(title);
        var name = UiFactory.Label(box, "Name", "", 30, 124, BoxWidth - 60, 48, 30, new ColorRgba(24, 44, 86, 255), HorizontalAlignment.Center);
        // The name is the player's own text, so tags typed into it must show as characters and not
        // act as markup.
        name.RichText = false;
        // A name wider than its 560 units is cut with an ellipsis.
        name.Ellipsis = true;

        // Centres two columns with a gap of 20: (620 - 520 - 20) / 2 = 40, so the right one starts
        // at 320 and ends at 580, 40 from the edge.
        var left = (BoxWidth - 2 * ButtonWidth - 20) / 2;
        var right = left + ButtonWidth + 20;
        var facebook = LobbyWidgets.TextButton(box, "FacebookLogin", AccountTexts.LinkFacebook, "button/blue", left, 200, ButtonWidth, 64, 24);
        var apple = LobbyWidgets.TextButton(box, "AppleLogin", AccountTexts.LinkApple, "button/grey", left, 280, ButtonWidth, 64, 24);
        var unlinkFacebook = LobbyWidgets.TextButton(box, "FacebookUnlink", AccountTexts.UnlinkFacebook, "button/yellow", right, 200, ButtonWidth, 64, 24);
        var unlinkApple = LobbyWidgets.TextButton(box, "AppleUnlink", AccountTexts.UnlinkApple, "button/yellow", right, 280, ButtonWidth, 64, 24);
        var logout = LobbyWidgets.TextButton(box, "Logout", AccountTexts.Logout, "button/red", left, 400, ButtonWidth, 64, 26);
        var close = LobbyWidgets.TextButton(box, "Close", AccountTexts.Close, "button/green", right, 400, ButtonWidth, 64, 26);
        panel.SetActive(false);

        var dialog = root.AddComponent<ProfileDialog>(dialog =>
        {
            // ProfileDialog skips a field left null without an error, so a widget not assigned
            // here would simply stop following the account.
            dialog.panel = panel;
            dialog.dialogTitleText = title;
            dialog.nameText = name;
            dialog.facebookLoginButton = facebook.SceneObject;
            dialog.appleLoginButton = apple.SceneObject;
            dialog.facebookUnlinkButton = unlinkFacebook.SceneObject;
            dialog.appleUnlinkButton = unlinkApple.SceneObject;
        });
        facebook.onClick.AddListener(dialog.OnFacebookLoginClick);
        apple.onClick.AddListener(dialog.OnAppleLoginClick);
        // The id is compared with the account's provider list to find out whether it is the last
        // one, so it must be the same id that list uses.
        unlinkFacebook.onClick.AddListener(() => dialog.OnUnlinkClick(SignInProvider.Facebook));
        unlinkApple.onClick.AddListener(() => dialog.OnUnlinkClick(SignInProvider.Apple));
        logout.onClick.AddListener(dialog.OnLogoutClick);
        close.onClick.AddListener(dialog.Close);
        return dialog;
    }
}
