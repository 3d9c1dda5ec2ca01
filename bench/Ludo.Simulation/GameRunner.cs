/*
 * Plays whole games against the rules engine and writes what happens into a tally. Run builds the
 * seating once and shares one random source between dice and token choices, so a seed fixes the
 * whole batch. PlayOne rolls and moves until the game is over, Record checks every roll against
 * the values the game allowed, and CheckPlaces looks at the final ranks.
 */
using Ludo.Rules;
using Ludo.Rules.Game;

namespace Ludo.Simulation;

/// <summary>Plays games in which every seat picks its tokens the way the robot does, under the rules every player follows.</summary>
internal static class GameRunner
{
    /// <summary>No real game comes near this; reaching it means the game hangs.</summary>
    private const int RollLimit = 100_000;

    /// <summary>
    /// Maps seat order to the slot given to the game: two seats take slots 0 and 2, a third takes 1
    /// and a fourth 3.
    /// </summary>
    private static readonly int[] s_slotsBySeat = [0, 2, 1, 3];

    public static SimulationTally Run(int games, int seats, int seed)
    {
        var tally = new SimulationTally();
        var random = new SystemRandomSource(seed);
        (string, int)[] seating = [.. Enumerable.Range(0, seats).Select(i => (i.ToString(System.Globalization.CultureInfo.InvariantCulture), s_slotsBySeat[i]))];
        for (var g = 0; g < games; g++)
        {
            PlayOne(new LudoGame(seating, random), random, tally);
        }
        return tally;
    }

    private static void PlayOne(LudoGame game, IRandomSource random, SimulationTally tally)
    {
        var rolls = 0;
        while (game.Phase != GamePhase.Over)
        {
            // A game over the limit is counted as hung and left: it adds nothing to Games or Rolls
            // and its places are not checked.
            if (++rolls > RollLimit)
            {
                tally.HungGames++;
                return;
            }
            // Held from before the roll, so the comparison at the end of the pass shows whether
            // the turn moved on.
            var player = game.TurnHolder!;
            var roll = game.Roll(player.PlayerId);
            Record(tally, roll.AvailableValues, roll.DiceNumber);
            if (roll.AnyHinted)
            {
                var move = game.Move(player.PlayerId, RobotChoice.Choose(player.Tokens, random)!.id);
                if (move.Captured is not null)
                {
                    tally.Captures++;
                }
            }
            if (game.TurnHolder != player)
            {
                tally.TurnChanges++;
            }
        }
        tally.Games++;
        tally.Rolls += rolls;
        CheckPlaces(game, tally);
    }

    private static void Record(SimulationTally tally, IReadOnlyList<int> allowed, int diceNumber)
    {
        tally.Observed[diceNumber]++;
        tally.AllowedSetSizes[allowed.Count]++;
        // Each allowed value is taken as equally likely: with 1, 3 and 6 allowed, each gains a
        // third of an expected roll.
        var share = 1.0 / allowed.Count;
        var inside = false;
        for (var i = 0; i < allowed.Count; i++)
        {
            var value = allowed[i];
            tally.Expected[value] += share;
            inside |= value == diceNumber;
        }
        if (!inside)
        {
            tally.RollsOutsideAllowed++;
        }
    }

    private static void CheckPlaces(LudoGame game, SimulationTally tally)
    {
        // Indexed by rank, which starts at 1, so slot 0 stays unused.
        Span<bool> places = stackalloc bool[game.Players.Count + 1];
        var valid = true;
        for (var seat = 0; seat < game.Players.Count; seat++)
        {
            var rank = game.Players[seat].WinRank;
            // Ranks must be 1 to the player count without repeats: 1, 2, 2, 4 fails at the third
            // seat. The range tests come first and guard the index.
            valid &= rank >= 1 && rank <= game.Players.Count && !places[rank];
            if (valid)
            {
                places[rank] = true;
            }
            if (rank == 1)
            {
                tally.FirstPlaceBySeat[seat]++;
            }
        }
        if (!valid)
        {
            tally.BadPlaces++;
        }
    }
}
