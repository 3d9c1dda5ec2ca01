/*
 * Drives the robot player's system through its turns on a two-seat table, with time advanced by
 * hand and dice planned ahead. A test places tokens, hands the robot the turn, plans a roll, then
 * calls Frame, which moves the clock before it runs the system. At the normal pace the first
 * two-second frame lets the robot roll and the second lets it move. The turn service and the pace
 * override are static, so the class runs in the service's collection and clears the override on
 * disposal.
 */
using Ludo.Testing;
using Offline;
using Platform;
using Platform.Logging;

namespace Ludo.Client.Tests.Offline;

[Collection(OfflineServiceCollection.Name)]
public sealed class RobotSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Seat 0 is the user and seat 1 the robot. Initializers run top to bottom, so the host exists
    /// before the table; the constructor then builds the system on the table's contexts.
    /// </summary>
    private readonly OfflineTable _table = new(2, robots: true);
    private readonly RobotSystem _system;

    public RobotSystemTests()
    {
        _system = new RobotSystem(_table.Contexts);
    }

    public void Dispose()
    {
        // The override is static and would otherwise set the pace for later tests.
        RobotPace.ForThisRun = null;
        _host.Dispose();
    }

    private LudoEntity Robot => _table.Seat(1);

    /// <summary>One frame of the table: the clock and the waits, then the robot system's execute step.</summary>
    private void Frame(float seconds) => Frame(_system, seconds);

    private void Frame(RobotSystem system, float seconds)
    {
        _host.Step(seconds);
        system.Execute();
    }

    /// <summary>The user (seat 0, slot 0) ends a turn, so the robot at slot 2 gets it.</summary>
    private void GiveRobotTheTurn()
    {
        // The flags are cleared by hand because no user move is played here. The closing frame of
        // zero seconds lets the system notice the turn without using up any of its wait.
        _table.Seat(0).isPlayerTurn = false;
        _table.Seat(0).isEnableRoll = false;
        OfflineService.Singleton.NextPlayer(0);
        Assert.Same(Robot, _table.TurnHolder);
        Frame(0);
    }

    [Fact]
    public void The_robot_rolls_two_seconds_after_its_turn_and_moves_two_seconds_after_the_roll()
    {
        _table.Place(1, 10);
        GiveRobotTheTurn();
        _table.PlanRoll(1, 3);
        _table.Random.Unit(0.9);

        // These frames reach 1.99 and then 2.01 seconds, one on either side of the wait. The wait
        // for the move counts from the roll: 1.98 seconds is too short, and 0.02 more completes
        // it.
        Frame(1.99f);
        Assert.Empty(Robot.previousDiceNumbers.Present().Value);
        Frame(0.02f);
        Assert.Equal([3], Robot.previousDiceNumbers.Present().Value);
        Assert.True(Robot.isRollDice);

        Frame(1.98f);
        Assert.Equal(10, Robot.ludoTokens.Present().Value.Single(t => t.id == 0).position);
        Frame(0.02f);

        // A moved token goes to the end of the list, so the last entry is token 0, now at 10 + 3 =
        // 13.
        var moved = Robot.ludoTokens.Present().Value[^1];
        Assert.Equal((0, 13, 10, true), (moved.id, moved.position, moved.prevPosition, moved.move));
        Assert.Equal([1, 2, 3, 0], Robot.ludoTokens.Present().Value.Select(t => t.id));
        Assert.Same(_table.Seat(0), _table.TurnHolder);
        Assert.Equal((false, false), (Robot.isRollDice, Robot.isEnableRoll));
    }

    /// <summary>
    /// The override for this run wins over the stored preference, and with neither the normal pace
    /// holds. In the last row fast is stored but normal is asked for, so the wait is the normal
    /// one.
    /// </summary>
    [Theory]
    [InlineData(null, null, RobotPace.NormalWaitSeconds)]
    [InlineData(RobotSpeed.Fast, null, RobotPace.FastWaitSeconds)]
    [InlineData(null, RobotSpeed.Fast, RobotPace.FastWaitSeconds)]
    [InlineData(RobotSpeed.Fast, RobotSpeed.Normal, RobotPace.NormalWaitSeconds)]
    public void The_robot_thinks_at_the_pace_asked_for_this_run_else_at_the_stored_one(RobotSpeed? stored, RobotSpeed? forThisRun, float wait)
    {
        if (stored is { } speed)
        {
            _host.Engine.Preferences.SetInt(RobotPace.PreferenceKey, (int)speed);
        }
        RobotPace.ForThisRun = forThisRun;
        // Built after the preference and the override are set, so both are in place however early
        // the system reads them. The turn is handed over by hand because GiveRobotTheTurn would
        // step the other system.
        var system = new RobotSystem(_table.Contexts);
        _table.Place(1, 10);
        _table.Seat(0).isPlayerTurn = false;
        _table.Seat(0).isEnableRoll = false;
        OfflineService.Singleton.NextPlayer(0);
        Frame(system, 0);
        _table.PlanRoll(1, 3);
        _table.Random.Unit(0.9);

        // The wait for the roll is probed at wait - 0.01 and wait + 0.01; the wait for the move,
        // counted from the roll, at wait - 0.03 and wait + 0.01.
        Frame(system, wait - 0.01f);
        Assert.Empty(Robot.previousDiceNumbers.Present().Value);
        Frame(system, 0.02f);
        Assert.Equal([3], Robot.previousDiceNumbers.Present().Value);
        Frame(system, wait - 0.03f);
        Assert.Equal(10, Robot.ludoTokens.Present().Value.Single(t => t.id == 0).position);
        Frame(system, 0.04f);
        Assert.Equal(13, Robot.ludoTokens.Present().Value.Single(t => t.id == 0).position);
    }

    [Fact]
    public void A_six_with_every_token_in_base_brings_out_the_first_token_and_rolls_again()
    {
        GiveRobotTheTurn();
        _table.PlanRoll(1, 6);
        Frame(2f);
        Frame(2f);

        Assert.Equal([1, 2, 3, 0], Robot.ludoTokens.Present().Value.Select(t => t.id));
        Assert.Equal(1, Robot.ludoTokens.Present().Value[^1].position);
        Assert.True(Robot.isPlayerTurn);
        Assert.Equal(2, Robot.playerTurnCount.Present().value);

        _table.PlanRoll(1, 2);
        // The extra turn has a full wait of its own, and its roll joins the first one in the
        // history.
        Frame(1.99f);
        Assert.Single(Robot.previousDiceNumbers.Present().Value);
        Frame(0.01f);
        Assert.Equal([6, 2], Robot.previousDiceNumbers.Present().Value);
    }

    [Fact]
    public void The_robot_captures_rather_than_reach_a_safe_square_and_the_victim_goes_to_the_end_of_its_list()
    {
        // Robot slot 2: token 0 at 20 + 5 = 25 is safe? No: 25 mod 13 = 12; global (25 + 26) mod 52 = 51,
        // where the user's token 1 at 51 stands. Token 1 at 4 + 5 = 9 is a safe star square.
        _table.Place(0, 0, 51).Place(1, 20, 4);
        GiveRobotTheTurn();
        _table.PlanRoll(1, 5);
        Frame(2f);
        Frame(2f);

        // The captured token returns to 0 but keeps 51 as its previous position, and its delay
        // count equals the 5 that was rolled.
        var victim = _table.Tokens(0)[^1];
        Assert.Equal((1, 0, 51, 5, true), (victim.id, victim.position, victim.prevPosition, victim.delayCount, victim.move));
        Assert.Equal([0, 2, 3, 1], _table.Tokens(0).Select(t => t.id));
        Assert.Equal((0, 25), (Robot.ludoTokens.Present().Value[^1].id, Robot.ludoTokens.Present().Value[^1].position));
        Assert.True(Robot.isPlayerTurn);
    }

    [Fact]
    public void A_robot_that_finishes_keeps_the_turn_takes_no_place_and_then_passes_on()
    {
        _table.Place(1, 54, 57, 57, 57);
        GiveRobotTheTurn();
        _table.PlanRoll(1, 3);
        Frame(2f);
        Frame(2f);

        Assert.True(Robot.isWinner);
        Assert.True(Robot.isPlayerTurn);
        Assert.Equal(2, Robot.winRank.Present().Value);

        // With four tokens at 57 a 4 can move none, so the turn passes at the roll and one
        // two-second frame is enough.
        _table.PlanRoll(1, 4);
        Frame(2f);

        Assert.Same(_table.Seat(0), _table.TurnHolder);
        Assert.True(_table.Seat(0).isEnableRoll);
    }

    [Fact]
    public void The_most_advanced_target_is_moved_above_the_threshold()
    {
        _table.Place(1, 3, 30, 41);
        GiveRobotTheTurn();
        _table.PlanRoll(1, 2);
        // A draw of 0.5 counts as above the threshold, so of the targets 5, 32 and 43 the robot
        // takes the farthest.
        _table.Random.Unit(0.5);
        Frame(2f);
        Frame(2f);

        Assert.Equal((2, 43), (Robot.ludoTokens.Present().Value[^1].id, Robot.ludoTokens.Present().Value[^1].position));
    }

    [Fact]
    public void A_user_seat_never_plays_by_itself()
    {
        // The planned 1 lets a wrongly played turn roll and show up in the history. Five seconds
        // is longer than the normal roll and move waits together, 2 + 2.
        _table.PlanRoll(0, 1);
        _table.Seat(0).ReplaceLudoPlayerView(new LudoPlayerViewHolder());
        Frame(0);
        Frame(5f);

        Assert.Empty(_table.Seat(0).previousDiceNumbers.Present().Value);
    }

    [Fact]
    public void A_robot_turn_waiting_when_the_table_is_left_does_nothing()
    {
        using var log = Log.BeginCapture();
        GiveRobotTheTurn();
        // The token list is taken before the entities go, since the seat cannot be asked for it
        // afterwards. The log must stay empty too, so the pending wait may not end in a logged
        // error.
        var tokens = Robot.ludoTokens.Present().Value;
        _table.Contexts.ludo.DestroyAllEntities();

        Frame(2f);
        Frame(2f);

        Assert.All(tokens, t => Assert.Equal(0, t.position));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_robot_turn_waiting_when_the_table_closes_its_systems_does_nothing()
    {
        GiveRobotTheTurn();
        // A roll stands ready, so an empty history means that TearDown ended the pending wait.
        _table.PlanRoll(1, 6);
        _system.TearDown();

        Frame(2f);
        Frame(2f);

        Assert.Empty(Robot.previousDiceNumbers.Present().Value);
        Assert.False(_system.IsPlaying(Robot));
    }

    [Fact]
    public void A_robot_seated_again_mid_turn_still_rolls_and_moves_once_per_turn()
    {
        _table.Place(1, 10, 57, 57, 57);
        GiveRobotTheTurn();
        // Setting the view again during the wait could start a second play of the same turn. A
        // single 6 in the history and a token at 10 + 6 = 16 show that it was played once.
        Robot.ReplaceLudoPlayerView(new LudoPlayerViewHolder());
        Frame(0);
        _table.PlanRoll(1, 6);
        _table.Random.Unit(0.9);

        Frame(2f);
        Frame(2f);
        Assert.Equal([6], Robot.previousDiceNumbers.Present().Value);
        Assert.Equal(16, Robot.ludoTokens.Present().Value[^1].position);
        Assert.True(Robot.isPlayerTurn);

        _table.PlanRoll(1, 1);
        // The frame of zero seconds gives a doubled turn the chance to show itself as another
        // roll.
        Frame(2f);
        Frame(0);
        Assert.Equal([6, 1], Robot.previousDiceNumbers.Present().Value);
    }
}
