/*
 * Builds the daily tasks screen and the row that DailyTaskManager copies for each task the server
 * lists. Build attaches the manager with the row template and the content area, and the manager
 * clears and refills that area with each answer. The texts of a row are left empty here and its
 * alternative parts overlap, because DailyTaskItem.Bind fills the texts and picks which parts
 * show.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Lays out <see cref="DailyTaskManager"/>: a list of task rows, each with its description, progress, reward and button.</summary>
internal static class DailyTasksScreenBuilder
{
    private const float RowWidth = 820;
    private const float RowHeight = 92;

    public static DailyTaskManager Build(SceneObject root, UIMainMenu menu)
    {
        var screen = LobbyWidgets.Screen(root, nameof(DailyTaskManager), EconomyTexts.DailyTasks, menu);
        var content = UiFactory.Rect(screen, "Content", 40, 96, RowWidth, 440);
        return screen.AddComponent<DailyTaskManager>(manager =>
        {
            manager.dailyTaskItemPrefab = RowTemplate();
            manager.dailyTaskContent = content;
            // 92 of row plus a gap of 12 gives 104, replacing the manager's default of 100. Four
            // rows end at 3 * 104 + 92 = 404, within the content's 440.
            manager.itemStep = RowHeight + 12;
        });
    }

    private static SceneObject RowTemplate()
    {
        var row = LobbyWidgets.ListRow(nameof(DailyTaskItem), RowWidth, RowHeight);
        var description = UiFactory.Label(row, "Description", "", 24, 8, 440, 44, 26, LobbyWidgets.Ink);
        // The text comes from the server and may be long. The label ends at 464, just before the
        // reward at 470.
        description.Ellipsis = true;
        var progress = UiFactory.Label(row, "Progress", "", 24, 50, 200, 34, 22, LobbyWidgets.Faint);
        var reward = UiFactory.Label(row, "Reward", "", 470, 4, 170, 84, 26, LobbyWidgets.CoinGold, HorizontalAlignment.Center);
        // The star is centred on the reward label (556 against 555), as the two take turns: Bind
        // hides the reward and shows the star once the task is redeemed.
        var thumb = UiFactory.Sprite(row, "Thumb", "star", 520, 10, 72, 72);
        thumb.RaycastTarget = false;
        thumb.Color = new ColorRgba(255, 196, 40, 255);
        // This button, the collect button and the redeemed caption share one rectangle. Bind
        // activates exactly one of them: this for an open task, collect for a completed one not
        // yet collected, the caption after that.
        var completeNow = LobbyWidgets.TextButton(row, "CompleteNow", EconomyTexts.CompleteNow, "button/blue", 650, 16, 150, 60, 24);
        var collect = LobbyWidgets.TextButton(row, "Collect", EconomyTexts.Collect, "button/green", 650, 16, 150, 60, 24);
        var redeemed = LobbyWidgets.Caption(row, "Redeemed", EconomyTexts.Redeemed, 650, 16, 150, 60, 24, HorizontalAlignment.Center);
        redeemed.Color = new ColorRgba(40, 150, 70, 255);
        row.AddComponent<DailyTaskItem>(item =>
        {
            item.descriptionText = description;
            item.progressText = progress;
            item.rewardText = reward;
            item.thumbIcon = thumb.SceneObject;
            item.completeNowButton = completeNow;
            item.collectButton = collect;
            item.redeemedText = redeemed.SceneObject;
            item.completedBgSprite = "panel";
        });
        return row;
    }
}
