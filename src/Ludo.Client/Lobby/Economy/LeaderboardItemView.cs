using System.Globalization;
using Common;
using Ludo;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>One row of the leaderboard: rank, name and points, and the player's picture.</summary>
public sealed class LeaderboardItemView : Behaviour
{
    public Text? playerNameText;
    public Text? playerScoreText;
    public Text? playerRankText;
    public ProfilePicture? playerProfileImage;

    public void Bind(PlayerDetailsVM row, int rank)
    {
        // The name is what another player typed: drawn as written, never read as markup.
        playerNameText?.SetPlain(row.userName ?? "");
        playerScoreText?.SetPlain(row.points.ToString(CultureInfo.InvariantCulture));
        playerRankText?.SetPlain(rank.ToString(CultureInfo.InvariantCulture));
        playerProfileImage?.SetImageUrl(row.profileUrl);
    }
}
