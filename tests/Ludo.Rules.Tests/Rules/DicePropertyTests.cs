using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ludo.Rules;

namespace Ludo.Rules.Tests.Rules;

public class DicePropertyTests
{
    // Tokens bunched near each other on the track, so stacking blocks happen often.
    private static Gen<int[]> Positions =>
        from start in Gen.Choose(0, 50)
        from offsets in Gen.ArrayOf(Gen.Choose(0, 9), 4)
        select offsets.Select(o => Math.Min(start + o, Token.WonPosition)).ToArray();

    private static Gen<int[]> Previous => Gen.ArrayOf(Gen.Frequency((2, Gen.Constant(6)), (3, Gen.Choose(1, 6))));

    /// <summary>
    /// A value is rollable exactly when it would not put a token on an own token on an unsafe square and is
    /// not a third six with another value left; when nothing is rollable, everything is.
    /// </summary>
    [Property(MaxTest = 400)]
    public Property Available_values_are_exactly_the_values_that_do_not_stack_or_make_a_third_six() =>
        Prop.ForAll(Positions.ToArbitrary(), Previous.ToArbitrary(), (positions, previous) =>
        {
            var tokens = positions.Select((p, id) => new Token { id = id, position = p }).ToList();

            var available = DiceRules.AvailableValues(tokens, previous);

            var stacks = Enumerable.Range(1, 6).Where(v => tokens.Any(a => a.position > 0 && StacksOnOwnToken(tokens, a, v))).ToList();
            var free = Enumerable.Range(1, 6).Except(stacks).ToList();
            var twoSixes = previous.Length >= 2 && previous[^1] == 6 && previous[^2] == 6;
            if (twoSixes && free.Any(v => v != 6))
            {
                free.Remove(6);
            }
            Assert.Equal(free.Count == 0 ? [1, 2, 3, 4, 5, 6] : free, available);
        });

    private static bool StacksOnOwnToken(List<Token> tokens, Token mover, int value)
    {
        var landing = MoveRules.LandingPosition(mover, value);
        return landing != MoveRules.NoMove && landing != Token.WonPosition && !Token.IsSafe(landing)
            && tokens.Any(other => other != mover && other.position == landing);
    }
}
