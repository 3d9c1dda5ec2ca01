/*
 * Ties each client command to the text the server knows it by, held in the member's Description
 * attribute. ToString gives the member name, "RollDice", and not "control.roll_dice", so the wire
 * name has to be read from the attribute by reflection.
 */
using System.ComponentModel;

namespace Common;

/// <summary>The commands the client sends to the game server; each description is the command's wire name.</summary>
public enum CommandType
{
    /// <summary>
    /// The values are written out, so reordering the members leaves their numbers unchanged.
    /// </summary>
    [Description("control.chips")]
    Chips = 0,

    [Description("control.join_lobby")]
    JoinLobby = 1,

    [Description("control.add_coins")]
    AddCoins = 2,

    [Description("control.leaderboard")]
    Leaderboard = 3,

    [Description("control.get_daily_task")]
    DailyTask = 4,

    [Description("control.collect_task_reward")]
    CollectTaskReward = 5,

    [Description("control.watch_rewarded_ad")]
    WatchRewardedAd = 6,

    [Description("control.app_share")]
    AppShare = 7,

    [Description("control.roll_dice")]
    RollDice = 8,

    [Description("control.move_token")]
    MoveToken = 9,

    [Description("control.start_private_game")]
    StartPrivateGame = 10,

    [Description("control.send_emoji")]
    SendEmoji = 11,

    [Description("control.unlock_item")]
    UnlockItem = 12,

    [Description("control.spin_wheel")]
    SpinWheel = 13,

    [Description("control.owned_items")]
    OwnedItems = 14,
}
