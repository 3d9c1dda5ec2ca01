/*
 * Checks when an offline game ends and what the result dialog is told. The table helper finishes
 * the seat that holds the turn, and the dialog records each result it is shown, so the tests can
 * check both the content and the number of showings. Pass and play ends when one player is left
 * and lists the names by place; a game against robots is decided by the first seat home.
 */
using Common;
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Platform.Logging;

namespace Ludo.Client.Tests.Offline;

[Collection(SharedContextsCollection.Name)]
public sealed class OfflineEndOfGameTests : IDisposable
{
    private readonly OfflineTableSystems _table = new();

    public void Dispose() => _table.Dispose();

    [Fact]
    public void Pass_and_play_lists_everyone_by_place_once_a_single_player_is_left()
    {
        GameData.PassAndPlay(4, ["A", "B", "C", "D"]);
        _table.Open();

        // Seat order at the board is A (slot 0), C (slot 1), B (slot 2), D (slot 3).
        Assert.Equal("A", _table.FinishTurnHolder().playerName.Present().value);
        Assert.Equal("C", _table.FinishTurnHolder().playerName.Present().value);
        // Two of four have finished, so two still play and no result is due yet.
        Assert.Empty(_table.Dialog.PassAndPlayResults);
        Assert.Equal("B", _table.FinishTurnHolder().playerName.Present().value);

        var result = Assert.Single(_table.Dialog.PassAndPlayResults);
        Assert.Equal(["A", "C", "B", "D"], result);
        // Seat(1) is B, third to finish, and Seat(2) is C, second, so by seat the places read 1,
        // 3, 2, 4. D never finished and takes the last place.
        Assert.Equal([1, 3, 2, 4], Enumerable.Range(0, 4).Select(s => _table.Seat(s).winRank.Present().Value));
        Assert.Null(_table.TurnHolder);
        Assert.Empty(_table.Dialog.RobotResults);
    }

    [Fact]
    public void Pass_and_play_with_two_seats_ends_when_the_first_player_finishes()
    {
        GameData.PassAndPlay(2, ["Mia", "Noor"]);
        _table.Open();
        // Mia's 2 moves nothing, so Noor holds the turn and is the one who finishes first.
        _table.Roll(2);

        _table.FinishTurnHolder();

        Assert.Equal(["Noor", "Mia"], Assert.Single(_table.Dialog.PassAndPlayResults));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Against_robots_the_first_seat_home_decides_the_result_and_it_is_shown_once(bool robotFirst)
    {
        GameData.PlayWithRobot(2);
        _table.Open();
        var (user, robot) = (_table.Seat(0), _table.Seat(1));

        if (robotFirst)
        {
            // The user holds the turn, so the robot is marked as a winner directly and a frame
            // lets the systems react to it.
            robot.isWinner = true;
            _table.Frame();
            _table.FinishTurnHolder();
        }
        else
        {
            _table.FinishTurnHolder();
            robot.isWinner = true;
            _table.Frame();
        }

        Assert.True(user.isWinner && robot.isWinner);
        // The recorded value is true when a robot was first. A list of one also proves that the
        // second seat home shows nothing more.
        Assert.Equal([robotFirst], _table.Dialog.RobotResults);
        Assert.Empty(_table.Dialog.PassAndPlayResults);
    }

    [Fact]
    public void The_user_finishing_takes_place_1_and_the_robots_play_on_behind_the_dialog()
    {
        GameData.PlayWithRobot(4);
        _table.Open();

        var user = _table.FinishTurnHolder();

        Assert.Equal(1, user.winRank.Present().Value);
        // The user's win is shown at once, yet the turn moves on to the robot in slot 1 instead of
        // ending the game.
        Assert.Equal([false], _table.Dialog.RobotResults);
        Assert.Equal(1, _table.TurnHolder!.slot.Present().value);
        Assert.True(_table.TurnHolder.isRobot);
    }

    [Fact]
    public void Without_a_result_dialog_the_game_ends_with_a_warning_and_no_failure()
    {
        GameData.PassAndPlay(2, ["A", "B"]);
        _table.Open();
        // Removed after the table has opened, so the end of the game finds no dialog to show.
        TableScreens.ResultDialog = null;
        using var log = Log.BeginCapture();

        _table.FinishTurnHolder();

        Assert.True(_table.Seat(0).isWinner);
        Assert.Single(log.At(LogLevel.Warning), l => l.Message.Contains("result dialog", StringComparison.Ordinal));
    }
}
