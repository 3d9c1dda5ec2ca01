/*
 * Checks that tokens behave on a turned board: characters stay upright, bases and squares turn
 * along, and drawing order follows the screen and not the board. Each test turns the board first
 * and then steps the host, so the turn is applied before anything is read.
 */
using System.Numerics;

namespace Ludo.Client.Tests.Table.Board;

[Collection(SharedContextsCollection.Name)]
public sealed class TurnedBoardTests : IDisposable
{
    private readonly BoardTable _table = new();

    public void Dispose() => _table.Dispose();

    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void On_a_turned_board_the_characters_stand_upright_go_back_to_their_turned_bases_and_walk_on_the_turned_squares(float angle)
    {
        var view = _table.View(0, 2);
        _table.Board.Board.Transform.LocalRotation = angle;
        _table.Host.Step(0.01f);

        Assert.All(_table.Board.TokenViews, v => Assert.Equal(0f, v.Transform.Rotation, 3));
        // The base spot turns with the board, so a position remembered from before the turn would
        // fail here.
        view.SetOriginalPosition();
        Assert.Equal(view.baseSpot!.Position, view.Transform.Position);
        Assert.Equal(view.baseSpot.Position, view.GetInitialPosition());

        _table.Paths.Move(view, 0, new Token { position = 1, prevPosition = 0 }, moveAnimation: true);
        _table.Run(0.2);
        // Quadrant 0's position 1 is the first square of the track, index 0.
        Assert.True(Vector3.Distance(_table.Paths.commonPath[0].Position, view.Transform.Position) < 0.5f);
    }

    [Fact]
    public void On_a_board_turned_upside_down_the_view_lower_on_screen_is_still_drawn_over_the_other()
    {
        _table.Board.Board.Transform.LocalRotation = 180f;
        _table.Host.Step(0.01f);
        var a = _table.View(2, 0);
        var b = _table.View(2, 1);
        a.Transform.Position = _table.Paths.commonPath[39].Position;
        b.Transform.Position = _table.Paths.commonPath[2].Position;

        TokenSortManager.Instance!.RearrangeTokens();

        // Which view is lower is read from the screen, since half a turn swaps top and bottom.
        var (lower, upper) = a.Transform.Position.Y > b.Transform.Position.Y ? (a, b) : (b, a);
        Assert.True(lower.Transform.GetSiblingIndex() > upper.Transform.GetSiblingIndex());
    }
}
