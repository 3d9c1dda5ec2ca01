using Ludo.Data;

namespace Ludo;

/// <summary>One line of the result: a player's place, who they are, and their dice and captures in the game.</summary>
public sealed record StandingRow(int Place, string Name, Color Colour, string Avatar, IReadOnlyList<int> FaceCounts, int Captures);

/// <summary>Orders the seated players for the result dialog: the finished by their places, then the rest by how far their tokens got.</summary>
public static class ResultStandings
{
    public static List<StandingRow> From(LudoContext context, TableStatistics statistics)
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
            var figures = entity.hasPlayerId && entity.playerId.Value is { } id ? statistics.For(id) : new PlayerStatistics();
            rows.Add(new StandingRow(
                rows.Count + 1,
                entity.hasPlayerName ? entity.playerName.value ?? "" : "",
                panel.Color,
                panel.profilePicImage.avatar.Sprite.Name ?? "",
                figures.FaceCounts,
                figures.Captures));
        }
        return rows;
    }
}
