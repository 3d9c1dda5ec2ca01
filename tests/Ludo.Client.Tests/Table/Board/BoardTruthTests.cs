/*
 * Compares the drawn board with the rules of the game. Seat builds a table scene from a Deal,
 * turns the board for the local player's colour and lets the tokens come to rest. The property
 * then takes random deals and checks each pair of tokens: RulesSquare names the square by the
 * rules, the view gives the drawn one, and both must agree on whether the pair shares a square.
 * The theory checks panel colours, base places and the direction of turns on a full table.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ludo.Data;
using Ludo.Testing;

namespace Ludo.Client.Tests.Table.Board;

/// <summary>
/// The board draws what the rules say: seated as the server seats them, for every seat of the local
/// player, table size and board turn, two tokens stand on one drawn square exactly when the rules put
/// them on one square.
/// </summary>
[Collection(SharedContextsCollection.Name)]
public sealed class BoardTruthTests
{
    /// <summary>Squares, as the rules number them, that many tokens are sent to so that they meet.</summary>
    private static readonly int[] s_meetingSquares = [0, 3, 9, 14, 21, 25, 38, 47];

    /// <summary>Colours of the bases of the unturned board art, clockwise from the bottom-left quadrant.</summary>
    private static readonly Color[] s_unturnedArt = [Color.Red, Color.Green, Color.Yellow, Color.Blue];

    /// <summary>
    /// Positions holds 16 values, four per slot, with token i of a slot at slot * 4 + i. A two-seat
    /// deal carries all 16 too, and the values of the empty slots are not read.
    /// </summary>
    public sealed record Deal(int Seats, int MySlot, Color Colour, int[] Positions)
    {
        /// <summary>
        /// Two players sit opposite each other, and the local slot is one of them: slot 3 gives [1,
        /// 3], slot 2 gives [0, 2].
        /// </summary>
        public int[] Slots => Seats == 4 ? [0, 1, 2, 3] : [MySlot % 2, MySlot % 2 + 2];

        public override string ToString() => $"{Seats} seats, mine {MySlot}, {Colour}, positions [{string.Join(", ", Positions)}]";
    }

    /// <summary>
    /// Mixes any legal position with positions that land on a meeting square, since purely random
    /// tokens would seldom meet. A square is turned into the slot's own count by taking off the
    /// slot's offset and wrapping; the track length is added because the remainder of a negative
    /// number is negative. With an offset of 13 and a track of 52, square 3 seen from slot 1 is
    /// -10, then 42. The filter drops 0, which means the base and not a track square.
    /// </summary>
    private static Gen<int> PositionOf(int slot) =>
        Gen.OneOf(
            Gen.Choose(0, Token.WonPosition),
            Gen.Elements(s_meetingSquares).Select(g => ((g - Token.SlotOffset * slot) % Token.TrackLength + Token.TrackLength) % Token.TrackLength)
                .Where(p => p is >= 1 and <= Token.LastTrackPosition));

    private static Gen<Deal> Deals =>
        from seats in Gen.Elements(2, 4)
        from mine in Gen.Choose(0, 3)
        from colour in Gen.Elements(Enum.GetValues<Color>())
        from zero in PositionOf(0).ArrayOf(4)
        from one in PositionOf(1).ArrayOf(4)
        from two in PositionOf(2).ArrayOf(4)
        from three in PositionOf(3).ArrayOf(4)
        select new Deal(seats, mine, colour, [.. zero, .. one, .. two, .. three]);

    [Property(MaxTest = 80)]
    public Property Two_tokens_are_drawn_on_one_square_exactly_when_the_rules_put_them_on_one_square() =>
        Prop.ForAll(Deals.ToArbitrary(), deal =>
        {
            using var table = Seat(deal);
            var drawn = new List<(object Square, Vector3 Centre, string What)>();
            foreach (var slot in deal.Slots)
            {
                var player = table.Ludo.GetEntityWithPlayerId($"p{slot}")!;
                foreach (var token in player.ludoTokens.Present().Value)
                {
                    var view = player.ludoPlayerView.Present().value.tokenViews[token.id];
                    // A stacked token is drawn off the middle of its square, so the square it was
                    // merged on is compared instead; zero there means the token is not in a stack.
                    var centre = view.mergedAtPosition != Vector3.Zero ? view.mergedAtPosition : view.Transform.Position;
                    Assert.True(Vector3.Distance(centre, view.Transform.Position) <= StackLayout.Span * LudoPathManager.WorldUnit / 2,
                        $"token {token.id} of slot {slot} stands off its square");
                    drawn.Add((RulesSquare(slot, token), centre, $"slot {slot} token {token.id} at {token.position}"));
                }
            }
            // Compares each pair once: 16 tokens give 120 pairs, the 8 of a two-seat table 28.
            for (var i = 0; i < drawn.Count; i++)
            {
                for (var j = i + 1; j < drawn.Count; j++)
                {
                    var sameByRules = drawn[i].Square.Equals(drawn[j].Square);
                    var sameOnScreen = Vector3.Distance(drawn[i].Centre, drawn[j].Centre) < 1f;
                    Assert.True(sameByRules == sameOnScreen,
                        $"{drawn[i].What} and {drawn[j].What}: {(sameByRules ? "one square by the rules, two on the board" : "two squares by the rules, one on the board")}");
                }
            }
        });

    [Theory]
    [InlineData(0, Color.Green)]
    [InlineData(1, Color.Yellow)]
    [InlineData(2, Color.Blue)]
    [InlineData(3, Color.Red)]
    [InlineData(2, Color.Green)]
    public void Every_seat_shows_the_colour_of_the_base_its_tokens_stand_in_and_turns_go_round_the_way_the_tokens_walk(int mySlot, Color colour)
    {
        // Sixteen zeros leave all tokens in their bases.
        using var table = Seat(new Deal(4, mySlot, colour, new int[16]));
        var paths = LudoPathManager.Instance!;
        var centre = paths.Transform.Center;
        var angle = ColorSelector.Instance!.bordRectTransform.LocalRotation;
        var quarters = (int)MathF.Round(angle / 90f);

        var startSquares = new List<Vector3>();
        for (var slot = 0; slot < 4; slot++)
        {
            var player = table.Ludo.GetEntityWithPlayerId($"p{slot}")!;
            var panel = player.ludoPlayerView.Present().value;
            var quadrant = player.viewIndex.Present().value;
            // Undoes the board's turn to find which part of the art lies under the quadrant. At
            // 270 degrees quarters is 3, so quadrant 0 gives -3, wrapped to 1, which is green.
            Assert.Equal(s_unturnedArt[((quadrant - quarters) % 4 + 4) % 4], panel.Color);
            // Ties the panel to the tokens: without it the colour could match while the tokens
            // stood in another base.
            Assert.All(panel.tokenViews, v => Assert.True(Vector3.Distance(v.Transform.Position, panel.Transform.Center) < 400f));
            // Global positions count from 1 and the list from 0, hence the - 1.
            startSquares.Add(paths.commonPath[LudoPathManager.CalculateGlobalPosition(1, quadrant) - 1].Position);
        }
        Assert.Equal(colour, table.Ludo.GetEntityWithPlayerId($"p{mySlot}")!.ludoPlayerView.Present().value.Color);
        Assert.True(table.Panels[0].isSelf);

        // The way round of the walk, from the first square to the second, and of the turns, from each
        // seat's start square to the next seat's.
        var walk = Turning(centre, paths.commonPath[0].Position, paths.commonPath[1].Position);
        for (var slot = 0; slot < 4; slot++)
        {
            Assert.Equal(walk, Turning(centre, startSquares[slot], startSquares[(slot + 1) % 4]));
        }
    }

    /// <summary>
    /// Sign of the cross product of the two arms from the centre, which tells the way round: from
    /// (1, 0) to (0, 1) gives 1, the reverse -1, and points in line with the centre 0.
    /// </summary>
    private static int Turning(Vector3 centre, Vector3 from, Vector3 to)
    {
        var (a, b) = (from - centre, to - centre);
        return Math.Sign(a.X * b.Y - a.Y * b.X);
    }

    /// <summary>
    /// The tuples compare by value. A track square leaves the slot out, so tokens of different
    /// players can share it; a home square keeps the slot, so only tokens of one player can; a base
    /// spot also has the token id, so no two tokens share one.
    /// </summary>
    private static object RulesSquare(int slot, Token token) => token.position switch
    {
        0 => ("base", slot, token.id),
        <= Token.LastTrackPosition => ("track", token.GetGlobalPosition(slot)),
        _ => ("home", slot, token.position),
    };

    /// <summary>A table seated as the server seats it, the board turned, every token put where the deal says.</summary>
    private static TableSceneFixture Seat(Deal deal)
    {
        var table = new TableSceneFixture(seats: deal.Seats);
        ColorSelector.Instance!.SetColor(deal.Colour);
        foreach (var slot in deal.Slots)
        {
            var id = $"p{slot}";
            table.Player(id, self: slot == deal.MySlot);
            table.Variable(id, "slot", slot);
            table.Variable(id, "characterName", "Boy");
        }
        table.Step();
        foreach (var slot in deal.Slots)
        {
            // Equal position and prevPosition describe a token at rest. Token 1 of slot 2 reads
            // Positions[9].
            var tokens = Enumerable.Range(0, 4)
                .Select(i => new Token { id = i, playerId = $"p{slot}", position = deal.Positions[slot * 4 + i], prevPosition = deal.Positions[slot * 4 + i] })
                .ToList();
            table.Ludo.GetEntityWithPlayerId($"p{slot}")!.ReplaceLudoTokens(tokens);
        }
        // Waits out the move delay and one step, with a margin, so that positions are read after
        // the views have stopped.
        table.Run(TokenView.MoveDelay + LudoPathManager.NormalStepTime + 0.3);
        return table;
    }
}
