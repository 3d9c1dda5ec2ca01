/*
 * Keeps each text's key and English wording together, so callers name a field instead of repeating
 * strings. AuthManager turns most of them into the player's language with Resolve just before
 * showing them. Two are passed on as key and English separately: the browser page's closing text
 * and the coin line, which needs an argument.
 */
namespace Lobby;

/// <summary>The English texts of sign-in, linking and the profile, each with its language-table key.</summary>
public static class AccountTexts
{
    public static readonly UiText Facebook = new("facebook", "Facebook");
    public static readonly UiText Apple = new("apple", "Apple");
    /// <summary>
    /// Shown while a provider signs in with no player present; with one signed in, AccountLinking
    /// is shown instead.
    /// </summary>
    public static readonly UiText SigningInFacebook = new("signing_in_facebook", "Signing with facebook...");
    public static readonly UiText SigningInApple = new("signing_in_apple", "Signing with apple...");
    public static readonly UiText AccountLinking = new("account_linking", "Account Linking..");
    public static readonly UiText ContinueInBrowser = new("continue_in_browser", "Finish signing in on the page opened in your browser.");
    /// <summary>
    /// Goes to the browser sign-in rather than a game dialog, so AuthManager reads it through
    /// GetText.
    /// </summary>
    public static readonly UiText CloseTab = new("close_tab", "You can close this tab and return to Ludo.");
    /// <summary>
    /// Shared by the browser wait, where it cancels the sign-in, and the conflict dialog, where it
    /// dismisses the conflict.
    /// </summary>
    public static readonly UiText Cancel = new("cancel", "Cancel");
    public static readonly UiText YouCancelledLogin = new("you_cancelled_login", "You cancelled login");
    /// <summary>
    /// This and the next two each answer one BrowserSignInFailure value; other failures get the
    /// operation's general error text.
    /// </summary>
    public static readonly UiText WrongState = new("sign_in_wrong_state", "The sign-in page answered for another request. Nothing was changed.");
    public static readonly UiText TimedOut = new("sign_in_timed_out", "The sign-in took too long. Nothing was changed.");
    public static readonly UiText NotOpened = new("sign_in_not_opened", "The sign-in page could not be opened.");
    public static readonly UiText SomethingWentWrong = new("something_went_wrong", "Some thing went wrong..");
    /// <summary>
    /// Shown while the server merges the two accounts, whichever one the player keeps.
    /// </summary>
    public static readonly UiText DeletingExistingAccount = new("deleting_existing_account", "Deleting existing account..");
    public static readonly UiText ConflictQuestion = new("link_conflict_question",
        "This account is already linked to another player. Which one do you keep? The other one's coins move into it.");
    /// <summary>
    /// Sends LinkKeep.Current, the player signed in now; the next one sends LinkKeep.Other, the
    /// account the provider was already linked to.
    /// </summary>
    public static readonly UiText KeepThisAccount = new("keep_this_account", "Keep this one");
    public static readonly UiText KeepOtherAccount = new("keep_other_account", "Keep the other");
    /// <summary>
    /// A translation must keep the {0} placeholder, which FormatText fills with the balance: 1500
    /// gives "1500 coins".
    /// </summary>
    public static readonly UiText AccountCoins = new("account_coins", "{0} coins");
    public static readonly UiText GuestLogoutWarning = new("guest_logout_warning",
        "You play as a guest. After logging out this guest account and its coins cannot be recovered. Log out?");
    public static readonly UiText LastProviderWarning = new("last_provider_warning",
        "Without it this becomes a guest account again, which cannot be recovered after logging out. Unlink?");
    public static readonly UiText TitleLinked = new("profile_title_linked", "Logout to switch other account!");
    public static readonly UiText TitleGuest = new("profile_title_guest", "Login by Facebook & invite your friends to play!");
    public static readonly UiText TitleGuestNoProvider = new("profile_title_guest_plain", "You play as a guest.");
    public static readonly UiText LinkFacebook = new("link_facebook", "Login with Facebook");
    public static readonly UiText LinkApple = new("link_apple", "Login with Apple");
    public static readonly UiText UnlinkFacebook = new("unlink_facebook", "Unlink Facebook");
    public static readonly UiText UnlinkApple = new("unlink_apple", "Unlink Apple");
    public static readonly UiText Unlink = new("unlink", "Unlink");
    public static readonly UiText Logout = new("logout", "Log out");
    public static readonly UiText Close = new("close", "Close");
}
