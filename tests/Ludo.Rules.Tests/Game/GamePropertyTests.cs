/*
 * Runs randomly generated whole games and lets a TurnChecker judge each step. PlayChecked brackets
 * every roll and every move with a before and an after call, so the checker sees the seat on both
 * sides of the change, and AtEnd then receives the final ranks.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ludo.Rules;
using Ludo.Rules.Game;
using Ludo.Testing.Rules;

namespace Ludo.Rules.Tests.Game;

public class GamePropertyTests
{
    /// <summary>
    /// Turns a game that does not finish into a failure that names its seed, rather than a hang.
    /// </summary>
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
        // Passed as a delegate so the checker can read the seats as they stand at the time it
        // asks.
        var checker = new TurnChecker(() => [.. game.Players.Select(p => p.AsSeat())]);
        // A separate generator, so picking tokens takes no draws from the die; deriving it from
        // the seed lets a failing game be repeated.
        var picks = new Random(seed ^ 0x5bd1e995);
        var rolls = 0;

        while (game.Phase != GamePhase.Over)
        {
            Assert.True(++rolls < RollLimit, $"Game {seed} did not end.");
            var player = game.TurnHolder!;
            checker.BeforeRoll(player.AsSeat(), player.PreviousDiceNumbers);
            var roll = game.Roll(player.PlayerId);
            checker.AfterRoll(player.AsSeat(), roll.DiceNumber, roll.AnyHinted);
            if (!roll.AnyHinted)
            {
                continue;
            }

            // Not empty, because AnyHinted was true, so the pick below has a valid range.
            var hinted = player.Tokens.Where(t => t.hint).ToList();
            checker.BeforeMove(player.AsSeat());
            var move = game.Move(player.PlayerId, hinted[picks.Next(hinted.Count)].id);

            Assert.True(move.Accepted);
            checker.AfterMove(player.AsSeat());
        }

        checker.AtEnd([.. game.Players.Select(p => (p.PlayerId, p.WinRank, p.IsWinner))]);
    }
}
