using System.Numerics;

namespace Ludo.Client.Tests.Table.Board;

[Collection(SharedContextsCollection.Name)]
public sealed class StackTests : IDisposable
{
    private const float Unit = LudoPathManager.WorldUnit;
    private readonly BoardTable _table = new();

    public void Dispose() => _table.Dispose();

    [Theory]
    [InlineData(2, new[] { -0.1f, 0.1f }, 0.4f)]
    [InlineData(3, new[] { -0.1333f, 0f, 0.1333f }, 0.2667f)]
    [InlineData(4, new[] { -0.15f, -0.05f, 0.05f, 0.15f }, 0.2f)]
    public void Views_that_end_on_one_square_share_it_side_by_side_and_smaller(int count, float[] offsets, float scale)
    {
        var square = _table.Square(0, 20);
        var views = Enumerable.Range(0, count).Select(i => _table.View(i % 4, i / 4)).ToList();
        for (var i = 0; i < count - 1; i++)
        {
            Settle(views[i], square);
        }

        Walk(views[^1], 0, 19, 20);

        for (var i = 0; i < count; i++)
        {
            Assert.Equal(square.X + offsets[i] * Unit, views[i].Transform.Position.X, 0.1f);
            Assert.Equal(square.Y, views[i].Transform.Position.Y, 0.1f);
            Assert.Equal(scale, views[i].Transform.LocalScale.X, 3);
            Assert.Equal(square, views[i].mergedAtPosition);
            Assert.Equal(scale, views[i].mergedScale.X, 3);
        }
    }

    [Fact]
    public void A_view_leaving_a_stack_of_three_leaves_a_pair()
    {
        var square = _table.Square(0, 20);
        var views = new[] { _table.View(0, 0), _table.View(0, 1), _table.View(0, 2) };
        Settle(views[0], square);
        Settle(views[1], square);
        Walk(views[2], 0, 19, 20);

        Walk(views[1], 0, 20, 23);

        Assert.Equal(square.X - 0.1f * Unit, views[0].Transform.Position.X, 0.1f);
        Assert.Equal(square.X + 0.1f * Unit, views[2].Transform.Position.X, 0.1f);
        Assert.All([views[0], views[2]], v => Assert.Equal(0.4f, v.Transform.LocalScale.X, 3));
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
        Assert.Equal(Vector3.Zero, stay.mergedAtPosition);
    }

    [Fact]
    public void A_view_lower_on_the_board_is_drawn_over_the_views_above_it()
    {
        var upper = _table.View(1, 0);
        var lower = _table.View(1, 1);
        upper.Transform.Position = _table.Square(0, 40);
        lower.Transform.Position = _table.Square(0, 3);
        upper.Transform.SetAsLastSibling();

        TokenSortManager.Instance!.RearrangeTokens();

        Assert.True(upper.Transform.Position.Y < lower.Transform.Position.Y);
        Assert.True(lower.Transform.GetSiblingIndex() > upper.Transform.GetSiblingIndex());
    }

    /// <summary>Puts a view on a square with a walk that ends there, as a real arrival would.</summary>
    private void Settle(TokenView view, Vector3 square)
    {
        view.Transform.Position = square;
        _table.Paths.DoMergeTokens(view);
        _table.Run(0.05);
    }

    private void Walk(TokenView view, int quadrant, int from, int to)
    {
        if (view.mergedAtPosition == Vector3.Zero)
        {
            view.Transform.Position = _table.Square(quadrant, from);
        }
        _table.Paths.Move(view, quadrant, new Token { position = to, prevPosition = from }, moveAnimation: true);
        _table.Run((to - from) * LudoPathManager.NormalStepTime + 0.05);
    }
}
