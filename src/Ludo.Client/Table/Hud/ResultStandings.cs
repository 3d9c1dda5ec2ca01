using Ludo.Data;

namespace Ludo;

/// <summary>One line of the result: a player's place, who they are, and their dice and captures in the game.</summary>
public sealed record StandingRow(int Place, string Name, Color Colour, string Avatar, IReadOnlyList<int> FaceCounts, int Captures);

/// <summary>Orders the seated players for the result dialog: the finished by their places, then the rest by how far their tokens got.</summary>
public static class ResultStandings
{
    /// <param name="rolledFaces">Online, the faces each player rolled as the dice record saw them; null counts the faces the dice showed.</param>
    public static List<StandingRow> From(LudoContext context, TableStatistics statistics, HandDiceRecord? rolledFaces = null)
    {
        var seated = context.GetGroup(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView)).GetEntities()
            .OrderBy(e => e.hasWinRank ? e.winRank.Value : int.MaxValue)
            .ThenByDescending(e => e.hasLudoTokens ? e.ludoTokens.Value.Sum(t => t.position) : 0)
            .ThenBy(e => e.hasSlot ? e.slot.value : int.MaxValue)
            .ToList();
        var rows = new List<StandingRow>(seated.Count);
        foreach (var entity in seated)
        {
            if (entity.ludoPlayerView is not { value: var panel })
            {
                continue;
            }
            var id = entity.hasPlayerId ? entity.playerId.Value : null;
            var figures = id is not null ? statistics.For(id) : new PlayerStatistics();
            IReadOnlyList<int> faces = rolledFaces is not null && id is not null ? rolledFaces.FaceCounts(id) : figures.FaceCounts;
            rows.Add(new StandingRow(
                rows.Count + 1,
                entity.hasPlayerName ? entity.playerName.value ?? "" : "",
                panel.Color,
                panel.profilePicImage.avatar.Sprite.Name ?? "",
                faces,
                figures.Captures));
        }
        return rows;
    }
}
