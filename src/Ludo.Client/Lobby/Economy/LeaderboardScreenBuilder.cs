/*
 * Builds the leaderboard screen: a fixed viewport, a content area that scrolls inside it, and the
 * row template for one player. Build attaches UILeaderboard with the content and the template, and
 * LeaderboardItemView.Bind later writes rank, name, points and picture into a row. The references
 * set in RowTemplate are what Bind writes through, and it skips one that is null without an error.
 */
using Ludo;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Lays out <see cref="UILeaderboard"/>: a scrolling list of rows with rank, picture, name and points.</summary>
internal static class LeaderboardScreenBuilder
{
    private const float RowWidth = 820;
    private const float RowHeight = 56;

    public static UILeaderboard Build(SceneObject root, UIMainMenu menu)
    {
        var screen = LobbyWidgets.Screen(root, nameof(UILeaderboard), EconomyTexts.Leaderboard, menu);
        var viewport = UiFactory.Rect(screen, "Viewport", 40, 92, RowWidth, 444);
        var content = UiFactory.Rect(viewport, "Content", 0, 0, RowWidth, 444);
        // The scroll component sits on the viewport and moves the content, so rows belong under
        // the content and not under the viewport.
        viewport.AddComponent<ScrollRect>(scroll => scroll.Content = content);
        return screen.AddComponent<UILeaderboard>(board =>
        {
            board.leaderboardItemViewPrefab = RowTemplate();
            board.leaderboardContent = content;
            // 56 of row plus a gap of 6 gives 62. Seven rows take 434 of the viewport's 444, and
            // the top of an eighth shows below them.
            board.itemStep = RowHeight + 6;
        });
    }

    private static SceneObject RowTemplate()
    {
        var row = LobbyWidgets.ListRow(nameof(LeaderboardItemView), RowWidth, RowHeight);
        var rank = UiFactory.Label(row, "Rank", "", 12, 0, 60, RowHeight, 28, LobbyWidgets.Ink, HorizontalAlignment.Center);
        var picture = UiFactory.Rect(row, "Picture", 84, 4, 48, 48);
        var avatar = UiFactory.Rect(picture, "Avatar", 0, 0, 48, 48).AddComponent<Image>(image =>
        {
            image.Sprite = "avatar/1";
            image.RaycastTarget = false;
        });
        // The photo covers the same 48 by 48 square as the avatar and is created after it, so it
        // is drawn on top. ProfilePicture receives both.
        var photo = UiFactory.Rect(picture, "Photo", 0, 0, 48, 48).AddComponent<RawImage>(image => image.RaycastTarget = false);
        var profile = picture.AddComponent<ProfilePicture>(p =>
        {
            p.avatar = avatar;
            p.picture = photo;
        });
        var name = UiFactory.Label(row, "Name", "", 148, 0, 460, RowHeight, 26, LobbyWidgets.Ink);
        // Another player chose the name, so its length is open. The label ends at 608, short of
        // the points at 620.
        name.Ellipsis = true;
        var points = UiFactory.Label(row, "Points", "", 620, 0, 180, RowHeight, 26, LobbyWidgets.CoinGold, HorizontalAlignment.Right);
        row.AddComponent<LeaderboardItemView>(view =>
        {
            view.playerNameText = name;
            view.playerScoreText = points;
            view.playerRankText = rank;
            view.playerProfileImage = profile;
        });
        return row;
    }
}
