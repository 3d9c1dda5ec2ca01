/*
 * Holds the wording of the coin screens in one place, so that builders and views refer to a field
 * instead of repeating a key and its English text. A field is passed to a widget builder, shown in
 * a label with ShowIn, or turned into a string with Resolve or Format. Texts with {0} need Format
 * and one argument, and a translation has to keep that placeholder.
 */
namespace Lobby;

/// <summary>The English texts of the coin screens (tasks, wheel, shop, leaderboard, coin packs), each with its language-table key.</summary>
public static class EconomyTexts
{
    public static readonly UiText DailyTasks = new("daily_tasks", "Daily Tasks");
    public static readonly UiText SpinWheel = new("spin_wheel", "Spin the Wheel");
    public static readonly UiText Shop = new("shop", "Shop");
    public static readonly UiText Leaderboard = new("leaderboard", "Leaderboard");
    public static readonly UiText CoinPacks = new("coin_packs", "Coin Packs");
    public static readonly UiText Congratulations = new("congratulations", "Congratulations!");
    public static readonly UiText YouGotCoins = new("you_got_coins", "You got {0} coins");
    public static readonly UiText Collect = new("collect", "Collect");
    /// <summary>
    /// The size tag works only in a label that reads markup, so DailyTaskItem.Bind sets RichText
    /// before showing it. A reward of 50 gives "Win 50" with "Coins" on a second line at size 30.
    /// </summary>
    public static readonly UiText TaskReward = new("task_reward", "Win {0}\n<size=30>Coins");
    public static readonly UiText CompleteNow = new("complete_now", "Play now");
    public static readonly UiText Redeemed = new("redeemed", "Redeemed");
    public static readonly UiText Spin = new("spin", "Spin");
    public static readonly UiText YouWonCoins = new("you_won_coins", "You won {0} coins!");
    public static readonly UiText NextSpinIn = new("next_spin_in", "Next spin in {0}");
    /// <summary>
    /// LudoShopItem.Refresh puts this on the button of an item that is owned but not selected, and
    /// Unlock on one still to be bought.
    /// </summary>
    public static readonly UiText Select = new("select", "Select");
    public static readonly UiText Unlock = new("unlock", "Unlock");
    public static readonly UiText Selected = new("selected", "Selected");
    /// <summary>
    /// The argument is the item's display name, or its id when the shop finds no such item.
    /// </summary>
    public static readonly UiText HasBeenSelected = new("has_been_selected", "{0} has been selected");
    public static readonly UiText HasBeenPurchased = new("has_been_purchased", "{0} has been successfully purchased");
    /// <summary>
    /// Shown from the moment LudoShop sends an unlock request until the server's answer hides it.
    /// </summary>
    public static readonly UiText Loading = new("loading", "Loading..");
    public static readonly UiText NotEnoughCoinsItem = new("not_enough_coins_item", "You need more coins to unlock this item.");
    public static readonly UiText StoreUnavailable = new("store_unavailable", "Coin packs cannot be bought on this device.");
    public static readonly UiText WatchAdvert = new("watch_advert", "Watch an advert");
    public static readonly UiText Buy = new("buy", "Buy");
    public static readonly UiText CharacterBoy = new("character_boy", "Boy");
    public static readonly UiText CharacterGirl = new("character_girl", "Girl");
    public static readonly UiText CharacterKing = new("character_king", "King");
    public static readonly UiText CharacterQueen = new("character_queen", "Queen");
    public static readonly UiText CharacterRobot = new("character_robot", "Robot");
    public static readonly UiText CharacterPirate = new("character_pirate", "Pirate");
    /// <summary>
    /// Takes the place of the price under an item that comes with the game.
    /// </summary>
    public static readonly UiText Free = new("free", "Free");
    /// <summary>
    /// The key names a weekly score while the English text does not, so a translator sees the
    /// period only in the key.
    /// </summary>
    public static readonly UiText Points = new("points_this_week", "{0} points");
    public static readonly UiText WriteToUs = new("write_to_us", "Write to us");
}
