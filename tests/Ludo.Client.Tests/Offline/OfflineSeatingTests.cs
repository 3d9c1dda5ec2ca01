/*
 * Checks how an offline table is seated from the choices held in the static `GameData` and
 * `ProfileData`. A test first stores the mode, names, colour or character, then calls
 * `_table.Open()`, and reads the seats back from the entities. The order matters, because the
 * table is built from whatever the statics hold when it opens. Those statics outlive a test, so
 * the constructor and `Dispose` both reset the profile.
 */
using Common;
using Lobby;
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Offline;
using Platform.Logging;

namespace Ludo.Client.Tests.Offline;

[Collection(SharedContextsCollection.Name)]
public sealed class OfflineSeatingTests : IDisposable
{
    /// <summary>
    /// Created by a field initializer, so it exists before the constructor body resets the profile.
    /// That is harmless because nothing is seated until `Open` is called.
    /// </summary>
    private readonly OfflineTableSystems _table = new();

    public OfflineSeatingTests()
    {
        ProfileData.Initialized = false;
        ProfileData.DisplayName = null;
    }

    public void Dispose()
    {
        // Blue is put back here because one test picks Red, and the choice would otherwise carry
        // over to later tests in the process.
        ProfileData.Initialized = false;
        ProfileData.DisplayName = null;
        GameData.SelectedColor = Ludo.Data.Color.Blue;
        _table.Dispose();
    }

    /// <summary>
    /// The profile name counts only when the profile is loaded and the name is not blank: row two
    /// has a name but no loaded profile, row three a loaded profile with a blank name, and both
    /// fall back to "You".
    /// </summary>
    [Theory]
    [InlineData(true, "Asha", "Asha", "Robot")]
    [InlineData(false, "Asha", "You", "Robot")]
    [InlineData(true, " ", "You", "Robot")]
    public void Against_a_robot_the_user_sits_at_slot_0_and_starts_and_the_robot_sits_opposite(bool profileLoaded, string displayName, string userName, string robotName)
    {
        ProfileData.Initialized = profileLoaded;
        ProfileData.DisplayName = displayName;
        GameData.PlayWithRobot(2);
        _table.Open();

        var (user, robot) = (_table.Seat(0), _table.Seat(1));
        Assert.Equal((userName, 0, true, false), (user.playerName.Present().value, user.slot.Present().value, user.isPlayerSelf, user.isRobot));
        // Opposite means slot 2, two places on from the user's slot 0, although the robot is the
        // second seat.
        Assert.Equal((robotName, 2, false, true), (robot.playerName.Present().value, robot.slot.Present().value, robot.isPlayerSelf, robot.isRobot));
        Assert.Same(user, _table.TurnHolder);
        Assert.True(user.isEnableRoll);
        Assert.False(robot.isEnableRoll);
        Assert.Equal(0, user.playerTurnCount.Present().value);
        Assert.Equal(0, _table.Contexts.ludo.mySlot.Present().value);
    }

    [Fact]
    public void Pass_and_play_seats_four_names_at_slots_0_2_1_3_and_plays_them_A_C_B_D()
    {
        GameData.PassAndPlay(4, ["A", "B", "C", "D"]);
        _table.Open();

        // Seat number and slot differ: the second name sits at slot 2 and the third at slot 1.
        Assert.Equal([0, 2, 1, 3], Enumerable.Range(0, 4).Select(s => _table.Seat(s).slot.Present().value));
        Assert.Equal(["A", "B", "C", "D"], Enumerable.Range(0, 4).Select(s => _table.Seat(s).playerName.Present().value));
        Assert.All(_table.Players, p => Assert.True(p.isPlayerSelf && !p.isRobot));

        var order = new List<string?>();
        // Five turns for four players, so the last one proves that play wraps back to A. Turns
        // follow slots 0, 1, 2, 3, which seats 0, 2, 1, 3 hold, hence A, C, B, D.
        for (var turn = 0; turn < 5; turn++)
        {
            var holder = _table.TurnHolder!;
            order.Add(holder.playerName.Present().value);
            // The test gives up the turn itself before `NextPlayer`, which is told the slot being
            // left and picks the holder after it.
            holder.isPlayerTurn = false;
            holder.isEnableRoll = false;
            OfflineService.Singleton.NextPlayer(holder.slot.Present().value);
        }
        Assert.Equal(["A", "C", "B", "D", "A"], order);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    public void Every_seat_starts_with_1000_chips_the_last_place_and_four_tokens_in_base(int seats, bool robots)
    {
        if (robots)
        {
            GameData.PlayWithRobot(seats);
        }
        else
        {
            GameData.PassAndPlay(seats, [.. Enumerable.Range(0, seats).Select(s => $"P{s}")]);
        }
        // Stored before `Open`, and expected on robot seats as well as human ones.
        _table.Host.Engine.Preferences.SetString("Character", "Girl");
        _table.Open();

        Assert.Equal(seats, _table.Players.Length);
        foreach (var player in _table.Players)
        {
            // The rank starts at the number of seats, so a player who never finishes already holds
            // last place: 2 at a table of two, 4 at a table of four.
            Assert.Equal((1000, seats, 0, "Girl"), (player.playerChips.Present().value, player.winRank.Present().Value, player.lastWinningAmount.Present().value, player.characterName.Present().Value));
            Assert.False(player.isPlayerActive);
            Assert.Empty(player.previousDiceNumbers.Present().Value);
            Assert.Equal([0, 1, 2, 3], player.ludoTokens.Present().Value.Select(t => t.id));
            Assert.All(player.ludoTokens.Present().Value, t =>
            {
                Assert.Equal((player.playerId.Present().Value, 0, 0, false, false, 0), (t.playerId, t.position, t.prevPosition, t.hint, t.move, t.delayCount));
                Assert.Null(t.hintData);
            });
        }
    }

    [Fact]
    public void Without_a_stored_character_every_seat_plays_the_boy()
    {
        GameData.PlayWithRobot(2);
        _table.Open();

        Assert.All(_table.Players, p => Assert.Equal("Boy", p.characterName.Present().Value));
    }

    [Fact]
    public void The_board_turns_to_the_chosen_colour_when_the_table_is_built()
    {
        var board = new RecordingBoardTurner();
        TableScreens.BoardTurner = board;
        GameData.SelectedColor = Ludo.Data.Color.Red;
        GameData.PlayWithRobot(2);

        _table.Open();

        Assert.Equal([Ludo.Data.Color.Red], board.Colors);
    }

    [Fact]
    public void Missing_pass_and_play_names_and_an_impossible_seat_count_still_give_a_playable_table()
    {
        // Six seats are cut to four. The second name is blank and the third and fourth are absent,
        // which makes the three "has no name" warnings, and each gap is filled with "Player" and
        // the seat number counted from 1.
        GameData.PassAndPlay(6, ["A", "  "]);
        using var log = Log.BeginCapture();

        _table.Open();

        Assert.Equal(["A", "Player 2", "Player 3", "Player 4"], Enumerable.Range(0, 4).Select(s => _table.Seat(s).playerName.Present().value));
        Assert.All(_table.Players, p => Assert.Equal(4, p.winRank.Present().Value));
        var warnings = log.At(LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(3, warnings.Count(w => w.Contains("has no name", StringComparison.Ordinal)));
        Assert.Single(warnings, w => w.Contains("table of 6 seats", StringComparison.Ordinal));
        Assert.Same(_table.Seat(0), _table.TurnHolder);
    }

    private sealed class RecordingBoardTurner : IBoardTurner
    {
        public List<Ludo.Data.Color> Colors { get; } = [];

        public void SetColor(Ludo.Data.Color selected) => Colors.Add(selected);
    }
}
