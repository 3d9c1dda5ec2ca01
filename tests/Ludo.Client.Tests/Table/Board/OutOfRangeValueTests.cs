/*
 * Feeds the board positions and quadrants outside its range and checks that it logs a warning or
 * ignores them, and that views and data stay as they were. The first two tests call the path
 * manager directly. The last two go through Receive, which puts a token message into the ludo
 * context as a player variable, so nothing happens until the table is run.
 */
using Ludo.Protocol;
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Network;

namespace Ludo.Client.Tests.Table.Board;

/// <summary>Positions and seats the board does not have, whether straight from the game server or from a bug elsewhere.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class OutOfRangeValueTests : IDisposable
{
    private readonly BoardTable _table = new();

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// Covers a bad target, a bad origin and a bad quadrant in turn, each next to otherwise valid
    /// values, so that one good value cannot hide the bad one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10_000_000)]
    [InlineData(0, 58, 52)]
    [InlineData(0, 5, -1)]
    [InlineData(0, -1, 0)]
    [InlineData(4, 6, 2)]
    [InlineData(-1, 6, 2)]
    [InlineData(int.MaxValue, 0, 9)]
    public void A_walk_to_or_from_a_square_the_board_lacks_is_logged_and_not_made(int quadrant, int position, int prevPosition)
    {
        var view = _table.View(0, 1);
        // Starts from a real square, so that a jump to base or elsewhere would show as a changed
        // position.
        _table.Place(view, 0, 9);
        var before = view.Transform.Position;
        var start = _table.Host.Time;
        using var log = Log.BeginCapture();

        _table.Paths.Move(view, quadrant, new Token { id = 1, position = position, prevPosition = prevPosition, delayCount = 3 }, moveAnimation: true);
        _table.Run(2);

        Assert.Contains("No walk for token 1", Assert.Single(log.At(LogLevel.Warning)).Message);
        Assert.Equal(before, view.Transform.Position);
        // Counts sounds only from the moment of the call, leaving out what came before it.
        Assert.DoesNotContain(_table.Heard, h => h.At >= start);
    }

    [Theory]
    [InlineData(10_000_000, 0)]
    [InlineData(52, 0)]
    [InlineData(-3, 0)]
    [InlineData(20, 4)]
    public void The_way_back_to_base_exists_only_from_the_track(int position, int quadrant)
    {
        using var log = Log.BeginCapture();

        // 52 is the first square of the home column, where a token cannot be captured, so it is
        // refused like the far larger number. In the last case the position is valid and the
        // quadrant is not.
        var path = _table.Paths.GetReversePath(position, quadrant);

        Assert.Empty(path);
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_captured_token_from_a_position_the_board_lacks_keeps_its_square_and_the_frame_goes_on()
    {
        var player = _table.Seat("0", 0, self: false, 5, 0, 0, 0);
        _table.Run(1);
        var view = _table.View(0, 0);
        var before = view.Transform.Position;
        using var log = Log.BeginCapture();

        // Position 0 is valid by itself; only prevPosition is out of range.
        Receive("0", Element(0, position: 0, prevPosition: 10_000_000));
        _table.Run(1);

        // The element is dropped whole: had the valid position been taken alone, the token would
        // now be at 0.
        Assert.Equal((5, 5), (player.ludoTokens.Present().Value[0].position, player.ludoTokens.Present().Value[0].prevPosition));
        Assert.Equal(before, view.Transform.Position);
        Assert.Contains("\"prevPosition\" is 10000000", Assert.Single(log.At(LogLevel.Warning)).Message);
    }

    [Fact]
    public void A_preview_to_a_position_the_board_lacks_is_neither_moved_nor_sent()
    {
        var me = _table.Seat("0", 0, self: true, 9, 0, 0, 0);
        _table.Run(1);
        var view = _table.View(0, 0);
        var before = view.Transform.Position;

        // The token itself stays at 9; only the preview inside hintData points off the board.
        var hinted = Element(0, position: 9, prevPosition: 9)
            .PutBool("hint", true)
            .PutServerObject("hintData", new ServerObject().PutInt("position", 999).PutInt("prevPosition", 9));
        Receive("0", hinted);
        // Waits longer than both delays together, so a move or command that was merely late would
        // be seen.
        _table.Run(TokenView.AutoMoveDelay + TokenView.MoveDelay + 1);

        Assert.DoesNotContain(_table.Contexts.network.GetEntities(), e => e.hasCommand);
        Assert.Equal(before, view.Transform.Position);
        Assert.False(me.ludoTokens.Present().Value[0].hint);

        // The same preview to a square the board has is taken up by itself: the drop above was the range's doing.
        hinted.PutServerObject("hintData", new ServerObject().PutInt("position", 12).PutInt("prevPosition", 9));
        Receive("0", hinted);
        _table.Run(TokenView.AutoMoveDelay + 1);

        // The command appears although the player tapped nothing, and the view already stands on
        // the previewed square.
        Assert.Single(_table.Contexts.network.GetEntities(), e => e.hasCommand);
        Assert.Equal(_table.Square(0, 12), view.Transform.Position);
    }

    private static ServerObject Element(int id, int position, int prevPosition) =>
        new ServerObject().PutInt("id", id).PutInt("position", position).PutInt("prevPosition", prevPosition);

    /// <summary>
    /// Wraps the elements in one "tokens" array on a new entity. Calling it only queues the
    /// message; the caller must run the table afterwards.
    /// </summary>
    private void Receive(string playerId, params ServerObject[] elements)
    {
        var array = new ServerArray();
        foreach (var element in elements)
        {
            array.AddServerObject(element);
        }
        _table.Contexts.ludo.CreateEntity().AddPlayerVariable(playerId, UserVariable.Of("tokens", array));
    }
}
