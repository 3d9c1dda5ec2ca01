using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ludo.Rules;
using Ludo.Rules.Game;

namespace Ludo.Rules.Tests.Game;

public class GamePropertyTests
{
    private const int RollLimit = 20_000;

    private static Gen<(int Seed, int Seats)> Games =>
        from seed in Gen.Choose(0, int.MaxValue - 1)
        from seats in Gen.Elements(2, 3, 4)
        select (seed, seats);

    /// <summary>
    /// Plays whole games with random seatings and random picks among the hinted tokens, and checks every
    /// roll and move against rules stated independently of the game's own bookkeeping.
    /// </summary>
    [Property(MaxTest = 60)]
    public Property Whole_games_follow_the_rules_at_every_step() =>
        Prop.ForAll(Games.ToArbitrary(), game => PlayChecked(game.Seed, game.Seats));

    private static void PlayChecked(int seed, int seatCount)
    {
        int[] slots = seatCount == 2 ? [0, 2] : seatCount == 3 ? [0, 1, 3] : [0, 2, 1, 3];
        var game = new LudoGame([.. slots.Select(s => ($"p{s}", s))], new SystemRandomSource(seed));
        var picks = new Random(seed ^ 0x5bd1e995);
        var finishOrder = new List<string>();
        var rolls = 0;

        while (game.Phase != GamePhase.Over)
        {
            Assert.True(++rolls < RollLimit, $"Game {seed} did not end.");
            var player = game.TurnHolder!;
            var allowed = DiceRules.AvailableValues(player.Tokens, player.PreviousDiceNumbers);
            var roll = game.Roll(player.PlayerId);
            Assert.Contains(roll.DiceNumber, allowed);

            var hinted = player.Tokens.Where(t => t.hint).ToList();
            Assert.Equal(roll.AnyHinted, hinted.Count > 0);
            Assert.All(player.Tokens, t => Assert.Equal(t.hint, MoveRules.LandingPosition(t, roll.DiceNumber) != MoveRules.NoMove));
            if (!roll.AnyHinted)
            {
                continue;
            }

            var chosen = hinted[picks.Next(hinted.Count)];
            var preview = chosen.hintData!;
            var before = game.Players.SelectMany(p => p.Tokens).ToDictionary(t => t, t => t.position);
            var wasFinished = game.Players.Where(p => p.IsWinner).Select(p => p.PlayerId).ToHashSet();

            var move = game.Move(player.PlayerId, chosen.id);

            Assert.True(move.Accepted);
            Assert.Equal((preview.position, preview.prevPosition), (chosen.position, chosen.prevPosition));
            Assert.Equal(MoveRules.LandingPosition(before[chosen], roll.DiceNumber), chosen.position);
            foreach (var (token, old) in before)
            {
                if (token == chosen)
                {
                    Assert.True(token.position > old && token.position <= Token.WonPosition);
                }
                else if (token.playerId == preview.killPlayerId && token.id == preview.killTokenId)
                {
                    Assert.Equal(0, token.position);
                    Assert.False(Token.IsSafe(old));
                    Assert.Equal(Token.GlobalPosition(player.Slot, chosen.position), Token.GlobalPosition(game.Find(token.playerId!)!.Slot, old));
                }
                else
                {
                    Assert.Equal(old, token.position);
                }
            }
            finishOrder.AddRange(game.Players.Where(p => p.IsWinner && !wasFinished.Contains(p.PlayerId)).Select(p => p.PlayerId));
        }

        var places = game.Players.Select(p => p.WinRank).Order();
        Assert.Equal(Enumerable.Range(1, seatCount), places);
        Assert.Equal(finishOrder, game.Players.Where(p => p.IsWinner).OrderBy(p => p.WinRank).Select(p => p.PlayerId));
        Assert.Single(game.Players, p => !p.IsWinner);
    }
}
