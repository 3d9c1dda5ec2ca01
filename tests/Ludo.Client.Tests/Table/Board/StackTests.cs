/*
 * Checks how token views that share a square are shrunk, spread out and put back when one leaves,
 * and in which order views are drawn. Settle places a view and merges it at once, while Walk plays
 * a real move and runs the clock until it has ended. A test builds its stack with these two, on
 * square 20 of quadrant 0 where a stack is needed, then compares position, scale and
 * mergedAtPosition, which is zero for a view that stands alone.
 */
using System.Numerics;

namespace Ludo.Client.Tests.Table.Board;

[Collection(SharedContextsCollection.Name)]
public sealed class StackTests : IDisposable
{
    private const float Unit = LudoPathManager.WorldUnit;

    /// <summary>Side, in canvas units (pixels at 1280 x 720), below which a token can no longer be told apart or tapped.</summary>
    private const float TappableSide = 24f;
    private readonly BoardTable _table = new();

    public void Dispose() => _table.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Two_to_four_views_on_one_square_stay_on_it_apart_from_each_other_and_large_enough_to_tap(int count)
    {
        var square = _table.Square(0, 20);
        var neighbours = new[] { _table.Square(0, 19), _table.Square(0, 21) };
        var views = Enumerable.Range(0, count).Select(i => _table.View(i, 0)).ToList();
        // All but the last view are placed directly; the last walks in, so the arrival itself has
        // to arrange the full stack.
        for (var i = 0; i < count - 1; i++)
        {
            Settle(views[i], square);
        }

        Walk(views[^1], 0, 19, 20);

        foreach (var view in views)
        {
            var centre = view.Transform.Position;
            // Each view remembers the middle of the square, although it is drawn beside it.
            Assert.Equal(square, view.mergedAtPosition);
            Assert.Equal(view.mergedScale, view.Transform.LocalScale);
            Assert.True(Side(view) >= TappableSide, $"a stacked token is {Side(view):F1} units wide");
            // Less than half the way to a neighbour means that a player would still read the token
            // as standing on its own square.
            Assert.All(neighbours, n => Assert.True(Vector3.Distance(centre, square) < Vector3.Distance(centre, n) / 2, "a stacked token stands nearer another square"));
        }
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                var apart = Vector3.Distance(views[i].Transform.Position, views[j].Transform.Position);
                // Stacked tokens may overlap a little: 0.8 of 24 is 19.2 units.
                Assert.True(apart >= TappableSide * 0.8f, $"tokens {i} and {j} of a stack of {count} stand {apart:F1} units apart");
            }
        }
    }

    [Fact]
    public void Two_views_leaving_one_stack_with_walks_that_end_in_different_frames_are_always_on_a_square_or_between_two()
    {
        var square = _table.Square(0, 20);
        var stay = _table.View(0, 0);
        var shortWalk = _table.View(0, 1);
        var longWalk = _table.View(0, 2);
        Settle(stay, square);
        Settle(shortWalk, square);
        Walk(longWalk, 0, 19, 20);
        Assert.Equal(square, longWalk.mergedAtPosition);

        // Both walks start in the same frame but take two and five steps. The short one ends, and
        // may rearrange views, while the long one is still moving; that must not pull the long one
        // off its way.
        _table.Paths.Move(shortWalk, 0, new Token { position = 22, prevPosition = 20 }, moveAnimation: true);
        _table.Paths.Move(longWalk, 0, new Token { position = 25, prevPosition = 20 }, moveAnimation: true);
        // It sets out from its place in the stack.
        List<Vector3> track = [longWalk.Transform.Position, .. Enumerable.Range(21, 5).Select(p => _table.Square(0, p))];
        var end = _table.Host.Time + 5 * LudoPathManager.NormalStepTime + 0.1;
        while (_table.Host.Time < end)
        {
            // Goes frame by frame, because a jump lasting a single frame would be missed by
            // looking only at the end.
            _table.Host.Step(BoardTable.Frame);
            Assert.True(OnTheWay(longWalk.Transform.Position, track), $"the walking token is drawn at {longWalk.Transform.Position}, on no square and between none");
        }

        // With both others gone, the last view is back in the exact middle at full scale.
        Assert.Equal(square, stay.Transform.Position);
        Assert.Equal(_table.Square(0, 22), shortWalk.Transform.Position);
        Assert.Equal(_table.Square(0, 25), longWalk.Transform.Position);
        Assert.All([stay, shortWalk, longWalk], v => Assert.Equal(v.OriginalScale, v.Transform.LocalScale));
    }

    [Fact]
    public void A_view_leaving_a_stack_of_three_leaves_a_pair()
    {
        var square = _table.Square(0, 20);
        var views = new[] { _table.View(0, 0), _table.View(0, 1), _table.View(0, 2) };
        Settle(views[0], square);
        Settle(views[1], square);
        Walk(views[2], 0, 19, 20);

        // The view that leaves is neither the first nor the last to arrive, so the remaining two
        // must close the gap.
        Walk(views[1], 0, 20, 23);

        Assert.Equal(square.Y, views[0].Transform.Position.Y, 0.1f);
        Assert.Equal(square.Y, views[2].Transform.Position.Y, 0.1f);
        // The pair lies evenly about the middle, view 0 on the left and view 2 on the right, and
        // both stay shrunk.
        Assert.Equal(square.X, (views[0].Transform.Position.X + views[2].Transform.Position.X) / 2, 0.1f);
        Assert.True(views[2].Transform.Position.X - views[0].Transform.Position.X > 0.1f * Unit);
        Assert.All([views[0], views[2]], v => Assert.True(v.Transform.LocalScale.X < v.OriginalScale.X));
        Assert.Equal(Vector3.Zero, views[1].mergedAtPosition);
        Assert.Equal(views[1].OriginalScale, views[1].Transform.LocalScale);
    }

    [Fact]
    public void A_view_leaving_a_pair_leaves_the_other_alone_in_the_middle_of_the_square_at_its_resting_scale()
    {
        var square = _table.Square(0, 20);
        var stay = _table.View(0, 0);
        var leave = _table.View(0, 1);
        Settle(stay, square);
        Walk(leave, 0, 19, 20);

        Walk(leave, 0, 20, 22);

        Assert.Equal(square, stay.Transform.Position);
        Assert.Equal(stay.OriginalScale, stay.Transform.LocalScale);
        // A leftover merge position would make the view count as stacked, and Walk would then not
        // place it.
        Assert.Equal(Vector3.Zero, stay.mergedAtPosition);
    }

    [Fact]
    public void A_view_lower_on_the_board_is_drawn_over_the_views_above_it()
    {
        var upper = _table.View(1, 0);
        var lower = _table.View(1, 1);
        upper.Transform.Position = _table.Square(0, 40);
        lower.Transform.Position = _table.Square(0, 3);
        // Puts the upper view on top first, so the check fails unless the sort really changes the
        // order.
        upper.Transform.SetAsLastSibling();

        TokenSortManager.Instance!.RearrangeTokens();

        // Y grows downwards, so the smaller value is the higher place on screen; the later sibling
        // is drawn on top.
        Assert.True(upper.Transform.Position.Y < lower.Transform.Position.Y);
        Assert.True(lower.Transform.GetSiblingIndex() > upper.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Uses the scale including all parents, as the drawn size depends on them too.
    /// </summary>
    private static float Side(TokenView view) => view.Transform.Size.X * view.Transform.LossyScale.X;

    /// <summary>The point lies on one of the squares of <paramref name="path"/> or on the straight way between two neighbours.</summary>
    private static bool OnTheWay(Vector3 point, List<Vector3> path)
    {
        // A path of fewer than two points has no stretch to lie on and gives false.
        for (var i = 0; i + 1 < path.Count; i++)
        {
            var (a, b) = (path[i], path[i + 1]);
            // Finds the nearest point of the stretch as a share of its length, held between its
            // ends. From (0, 0) to (10, 0), the point (4, 0.3) gives 0.4 and is 0.3 away, so it
            // counts; (13, 0) is held at 1, is 3 away and does not. Neighbouring points must
            // differ, or the division has no result.
            var along = Math.Clamp(Vector3.Dot(point - a, b - a) / Vector3.DistanceSquared(a, b), 0f, 1f);
            if (Vector3.Distance(point, a + (b - a) * along) < 0.5f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Puts a view on a square with a walk that ends there, as a real arrival would.</summary>
    private void Settle(TokenView view, Vector3 square)
    {
        // No walk is played here. The position must be set before the merge, which is given
        // nothing but the view.
        view.Transform.Position = square;
        _table.Paths.DoMergeTokens(view);
        _table.Run(0.05);
    }

    private void Walk(TokenView view, int quadrant, int from, int to)
    {
        // A stacked view keeps its place and sets out from there; moving it to the middle would
        // hide faults in leaving a stack.
        if (view.mergedAtPosition == Vector3.Zero)
        {
            view.Transform.Position = _table.Square(quadrant, from);
        }
        _table.Paths.Move(view, quadrant, new Token { position = to, prevPosition = from }, moveAnimation: true);
        // Runs one step time per square and a little more, so "to" must be greater than "from".
        _table.Run((to - from) * LudoPathManager.NormalStepTime + 0.05);
    }
}
