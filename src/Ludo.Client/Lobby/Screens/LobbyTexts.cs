/*
 * Pairs each lobby text with the key that finds its translation; the English beside it is the
 * default. Screens pass an entry to a widget builder as a caption, or call Resolve when a message
 * is about to be shown, as the toasts of DashboardUI and Preference do. The key, not the field
 * name, ties an entry to the language table: a field can be renamed freely, but a changed key
 * loses its translations. Keys are unique within this class.
 */
namespace Lobby;

/// <summary>The English texts of the lobby and its game-mode screens, each with its language-table key.</summary>
public static class LobbyTexts
{
    public static readonly UiText Title = new("lobby_title", "Ludo");
    public static readonly UiText PlayOnline = new("play_online", "Play Online");
    public static readonly UiText PlayWithFriends = new("play_with_friends", "Play with Friends");
    /// <summary>
    /// The key says "computer" where the field says robots; the table is searched by the key.
    /// </summary>
    public static readonly UiText PlayWithRobots = new("play_with_computer", "Play with Computer");
    public static readonly UiText PassAndPlay = new("pass_and_play", "Pass and Play");
    public static readonly UiText PlayAgain = new("play_again", "Play again");
    public static readonly UiText Share = new("share", "Share");
    public static readonly UiText Settings = new("settings", "Settings");
    public static readonly UiText Back = new("back", "Back");
    public static readonly UiText TwoPlayers = new("two_players", "2 players");
    public static readonly UiText FourPlayers = new("four_players", "4 players");
    public static readonly UiText Play = new("play", "Play");
    public static readonly UiText Ok = new("ok", "OK");

    public static readonly UiText ExitQuestion = new("exit_question", "Do you want to exit the game?");
    public static readonly UiText Yes = new("yes", "Yes");
    public static readonly UiText No = new("no", "No");

    /// <summary>
    /// A format text with two lines: {0} is the fee and {1} the prize, so 100 and 180 give "Entry
    /// Fee: 100 Coins" above "Winning Price: 180 Coins". A translation may change their order but
    /// must keep both numbers.
    /// </summary>
    public static readonly UiText EntryFeeItem = new("entry_fee_item", "Entry Fee: {0} Coins\nWinning Price: {1} Coins");
    public static readonly UiText ChooseEntryFee = new("choose_entry_fee", "Choose your table");
    public static readonly UiText NotEnoughCoinsTitle = new("not_enough_coins_title", "Not enough coins");
    public static readonly UiText NotEnoughCoins = new("not_enough_coins", "You need more coins to sit at this table.");
    public static readonly UiText SomethingWentWrong = new("something_went_wrong_try_again", "Some thing went wrong! Try again.");
    /// <summary>
    /// Shown as an error toast when the lobby starts and ReconnectHandler reports a lost table.
    /// </summary>
    public static readonly UiText TableConnectionLost = new("table_connection_lost", "The connection to your table was lost.");

    public static readonly UiText EntryAmount = new("entry_amount", "Entry amount");
    public static readonly UiText CreateRoom = new("create_room", "Create room");
    public static readonly UiText JoinRoom = new("join_room", "Join room");
    public static readonly UiText PrivateCodeHint = new("private_code_hint", "Room code");
    public static readonly UiText EnterPrivateCode = new("enter_private_code", "Enter private code!!");
    public static readonly UiText EnterValidPrivateCode = new("enter_valid_private_code", "Enter valid private code!!");

    public static readonly UiText ChooseColour = new("choose_colour", "Your colour");
    public static readonly UiText BlueGreen = new("blue_green", "Blue & Green");
    public static readonly UiText RedYellow = new("red_yellow", "Red & Yellow");
    /// <summary>
    /// There is no space before the placeholder, so 1 gives "Player1"; a translation has to bring
    /// its own space if it wants one.
    /// </summary>
    public static readonly UiText PlayerLabel = new("player_label", "Player{0}");
    public static readonly UiText NameHint = new("player_name_hint", "Name");
    public static readonly UiText EnterValidPlayerName = new("enter_valid_player_name", "Enter valid player name..");

    public static readonly UiText CopiedToClipboard = new("copied_to_clipboard", "Copied to the clipboard: paste it to your friends.");
    public static readonly UiText WhatsAppNotInstalled = new("whatsapp_not_installed", "Whats app not installed!");
    /// <summary>
    /// The answer to a tap on the Facebook share button, given as a success toast because nothing
    /// failed.
    /// </summary>
    public static readonly UiText ComingSoon = new("coming_soon", "Coming soon...");
    public static readonly UiText KeyHint = new("lobby_key_hint", "Tab: next   Enter: press   Esc: back");

    /// <summary>
    /// Carries a bold tag, so it needs a label that reads markup; a plain one would show the tag
    /// itself.
    /// </summary>
    public static readonly UiText PreferencesTitle = new("preferences_title", "<b>Sound and links</b>");
    public static readonly UiText Sound = new("sound", "Sound");
    public static readonly UiText Music = new("music", "Music");
    /// <summary>
    /// On and Off serve both the sound and the music row, so one translation must suit both. The
    /// picture leaves 170 - 56 = 114 units for the word beside its icon.
    /// </summary>
    public static readonly UiText SwitchOn = new("switch_on", "On");
    public static readonly UiText SwitchOff = new("switch_off", "Off");
    public static readonly UiText RateUs = new("rate_us", "Rate us");
    public static readonly UiText Support = new("support", "Support");
    public static readonly UiText WebSite = new("web_site", "Web site");
    /// <summary>
    /// Captions the button that opens the Instagram address from the game constants.
    /// </summary>
    public static readonly UiText SocialPage = new("social_page", "Social page");
    public static readonly UiText ShareOnWhatsApp = new("share_on_whatsapp", "Share on WhatsApp");
    /// <summary>
    /// Its button is built hidden, in the same place as the WhatsApp one.
    /// </summary>
    public static readonly UiText ShareOnFacebook = new("share_on_facebook", "Share on Facebook");
    /// <summary>
    /// Shown when the engine refuses to open an address of the settings panel; the log gets a
    /// separate warning, which is not translated.
    /// </summary>
    public static readonly UiText LinkUnavailable = new("link_unavailable", "This link cannot be opened.");
}
