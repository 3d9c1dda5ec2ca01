/*
 * Exercises the rules of `OfflineService.Singleton` directly, without a scene or frames. Each
 * `OfflineTable` initializes the singleton with its own contexts and a scripted die; `Roll` plans
 * a face and sends the roll, and `Tap` does the token view's part before sending the move. Results
 * are read from the player entities. Since the service is shared, building a second table takes it
 * over from the first, and the collection keeps these tests from running in parallel.
 */
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Offline;
using Platform.Entities;
using Platform.Logging;

namespace Ludo.Client.Tests.Offline;

[Collection(OfflineServiceCollection.Name)]
public sealed class OfflineServiceTests
{
    /// <summary>
    /// With all tokens in base a 3 moves nothing, so the turn goes on without a move command. Slot
    /// 1 is next, which is seat 2. The turn count rises for the player who receives the turn, not
    /// for the one who rolled, and `isRollDice` stays true on the roller so that the 3 remains
    /// visible.
    /// </summary>
    [Fact]
    public void A_roll_nothing_can_use_passes_the_turn_and_keeps_the_roll_on_show()
    {
        var table = new OfflineTable(4);

        var player = table.Roll(3);

        Assert.Equal((false, false, true), (player.isPlayerTurn, player.isEnableRoll, player.isRollDice));
        Assert.Equal(3, player.ludoLastDiceNumber.Present().Value);
        Assert.Equal([3], player.previousDiceNumbers.Present().Value);
        Assert.All(player.ludoTokens.Present().Value, t => Assert.False(t.hint));
        Assert.Equal(1, table.TurnSlot);
        Assert.True(table.TurnHolder!.isEnableRoll);
        Assert.Equal(1, table.TurnHolder.playerTurnCount.Present().value);
        Assert.Equal(0, player.playerTurnCount.Present().value);
    }

    [Fact]
    public void Scripted_faces_come_first_in_order_and_a_face_the_rules_forbid_then_is_dropped()
    {
        var table = new OfflineTable(2);
        // A 2 would put the token at 10 on its own token at 12, which the die never allows.
        table.Place(0, 10, 12);
        var faces = OfflineService.Singleton.ScriptedFaces;
        try
        {
            faces.Enqueue(2);
            faces.Enqueue(5);
            faces.Enqueue(4);

            OfflineService.Singleton.RollDice(table.Seat(0));

            Assert.Equal(5, table.Seat(0).ludoLastDiceNumber.Present().Value);
            // The 2 was taken off and dropped, the 5 was used, and the 4 waits for the next roll:
            // one roll consumes faces only up to the first permitted one.
            Assert.Equal([4], faces);
        }
        finally
        {
            // The queue belongs to the singleton, so the remaining 4 is removed even if an
            // assertion fails.
            faces.Clear();
        }
    }

    [Fact]
    public void A_six_with_every_token_in_base_offers_all_four_and_keeps_the_turn_for_the_move()
    {
        var table = new OfflineTable(2);

        var player = table.Roll(6);

        Assert.True(player.isPlayerTurn);
        Assert.False(player.isEnableRoll);
        // Leaving base puts a token on position 1, from 0. A `killTokenId` of -1 says that the
        // move captures nothing.
        Assert.All(player.ludoTokens.Present().Value, t => Assert.Equal((true, 1, 0, -1, ""), (t.hint, t.hintData!.position, t.hintData.prevPosition, t.hintData.killTokenId, t.hintData.killPlayerId)));
    }

    [Fact]
    public void Rolling_announces_the_hints_by_replacing_the_same_token_list()
    {
        var table = new OfflineTable(2);
        var tokens = table.Tokens(0);
        // The collector has to exist before the roll, because it gathers only changes made after
        // its creation. Replacing the component with the same list still counts as an added event,
        // so listeners are told while references to the list stay valid.
        var collector = table.Contexts.ludo.CreateCollector(LudoMatcher.LudoTokens.Added());

        table.Roll(6);

        var collected = new List<LudoEntity>();
        collector.CopyCollectedEntitiesTo(collected);
        Assert.Equal(new[] { table.Seat(0) }, collected);
        Assert.Same(tokens, table.Tokens(0));
    }

    /// <summary>
    /// Row one: 5 + 3 = 8 would land on an own token, so 3 is barred. Row two: 5 + 4 = 9 is
    /// permitted, since square 9 takes a second own token. Row three bars 3 because 20 + 3 = 23.
    /// Row four: two sixes in a row bar a third. In row five, 1 to 5 each hit an own token (2+1,
    /// 3+2, 2+3, 3+4, 2+5), so 6 is all that remains and is offered despite the two earlier sixes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 8 }, new int[0], new[] { 1, 2, 4, 5, 6 })]
    [InlineData(new[] { 5, 9 }, new int[0], new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(new[] { 20, 23, 1 }, new int[0], new[] { 1, 2, 4, 5, 6 })]
    [InlineData(new int[0], new[] { 4, 6, 6 }, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 2, 3, 5, 7 }, new[] { 6, 6 }, new[] { 6 })]
    public void Available_moves_read_the_players_tokens_and_previous_rolls(int[] positions, int[] previous, int[] expected)
    {
        var table = new OfflineTable(2).Place(0, positions);
        table.Seat(0).previousDiceNumbers.Present().Value.AddRange(previous);

        Assert.Equal(expected, OfflineService.Singleton.GetAvailableMoves("0"));
    }

    [Fact]
    public void A_capture_is_previewed_with_the_victims_id_and_owner()
    {
        // Seat 0 (slot 0) at 20 rolls 5 onto global 25, where seat 1 (slot 2) has token 2 at 51.
        var table = new OfflineTable(2).Place(0, 20).Place(1, 10, 11, 51);

        // Seat 1's tokens at 10 and 11 are elsewhere on the board, so an id of 2 proves that the
        // victim is found by square and not taken as the first token. From slot 2 the global
        // square is 51 + 26 - 52 = 25.
        var preview = table.Roll(5).ludoTokens.Present().Value[0].hintData!;

        Assert.Equal((25, 20, 2, "1"), (preview.position, preview.prevPosition, preview.killTokenId, preview.killPlayerId));
        // The roll only previews the capture; the victim still stands on its square, so a direct
        // lookup finds the same token object.
        Assert.Same(table.Token(1, 2), OfflineService.Singleton.GetKilledTokenIfExist("0", 25));
    }

    [Fact]
    public void A_six_without_capture_gives_the_same_player_another_roll()
    {
        var table = new OfflineTable(2);
        table.Roll(6);

        table.Tap(2);

        var player = table.Seat(0);
        Assert.Equal((true, true, false, false), (player.isPlayerTurn, player.isEnableRoll, player.isRollDice, player.isMoveToken));
        Assert.Equal(1, player.playerTurnCount.Present().value);
        // The `move` flag stays on the tapped token after the command, while the hints are cleared
        // from all four.
        Assert.Equal([false, false, true, false], player.ludoTokens.Present().Value.Select(t => t.move));
        Assert.All(player.ludoTokens.Present().Value, t => Assert.Equal((false, null), (t.hint, t.hintData)));
        Assert.False(table.Seat(1).isPlayerTurn);
    }

    [Fact]
    public void A_capture_gives_another_roll()
    {
        // Seat 1 (slot 2) at 51 stands on global square 25.
        var table = new OfflineTable(2).Place(0, 20).Place(1, 51);
        table.Roll(5);

        table.Tap(0);

        Assert.Equal(0, table.TurnSlot);
        Assert.True(table.Seat(0).isEnableRoll);
        // Another roll counts as a new turn for the same player, so the count goes from 0 to 1.
        Assert.Equal(1, table.Seat(0).playerTurnCount.Present().value);
        // The delay of 5 is the number of squares the attacker travelled, 25 - 20. `Tap` writes
        // these victim values, and the move command must leave them alone.
        Assert.Equal((0, 51, 5), (table.Token(1, 0).position, table.Token(1, 0).prevPosition, table.Token(1, 0).delayCount));
    }

    [Fact]
    public void A_token_brought_home_gives_another_roll_but_the_winning_move_passes_the_turn()
    {
        // The 3 takes the first token from 54 to 57, which is home, and earns another roll. The 1
        // then brings the last one from 56 to 57; all four are home, so the player has won and the
        // extra roll no longer applies.
        var table = new OfflineTable(4).Place(0, 54, 56, 57, 57);
        table.Roll(3);
        table.Tap(0);
        Assert.Equal(0, table.TurnSlot);

        table.Roll(1);
        table.Tap(1);

        var winner = table.Seat(0);
        Assert.True(winner.isWinner);
        Assert.Equal(1, winner.winRank.Present().Value);
        Assert.Equal(1, table.TurnSlot);
    }

    [Fact]
    public void Places_follow_finishing_order_and_the_game_ends_when_one_player_is_left()
    {
        // Three seats: slot 0 seat 0, slot 1 seat 2, slot 2 seat 1.
        var table = new OfflineTable(3).Place(0, 56, 57, 57, 57).Place(2, 56, 57, 57, 57);
        // A 2 overshoots from 56, so seat 0 passes to seat 2 at slot 1, who finishes first with a
        // 1. Seat 1 at slot 2 has every token in base and passes on a 1. The empty slot 3 is
        // skipped, and seat 0 finishes second. Seat 1 keeps the 3 it started with, and nobody
        // holds the turn.
        table.Roll(2);
        table.Roll(1);
        table.Tap(0);
        Assert.Equal(1, table.Seat(2).winRank.Present().Value);
        Assert.Equal(2, table.TurnSlot);
        table.Roll(1);

        table.Roll(1);
        table.Tap(0);

        Assert.Null(table.TurnHolder);
        Assert.Equal([2, 3, 1], new[] { 0, 1, 2 }.Select(s => table.Seat(s).winRank.Present().Value));
        Assert.All(new[] { 0, 1, 2 }, s => Assert.False(table.Seat(s).isEnableRoll));
    }

    [Fact]
    public void Two_seats_alternate_between_slots_0_and_2_and_four_seats_play_in_slot_order()
    {
        var two = new OfflineTable(2);
        two.Roll(1);
        Assert.Equal(2, two.TurnSlot);
        two.Roll(1);
        Assert.Equal(0, two.TurnSlot);

        // This table takes over the singleton, so `two` must not be played after it. The ids are
        // noted after each roll and so begin with the second player, seat 2 at slot 1.
        var four = new OfflineTable(4);
        var order = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            four.Roll(1);
            order.Add(four.TurnHolder!.playerId.Present().Value);
        }
        Assert.Equal(["2", "1", "3", "0"], order);
    }

    [Fact]
    public void With_three_players_left_the_turn_after_a_win_at_slot_1_goes_to_the_next_non_winner()
    {
        var table = new OfflineTable(4).Place(2, 56, 57, 57, 57);
        // Marked as a winner by hand, leaving three in play. After seat 2 also wins, two are left,
        // so the game goes on at slot 2, which seat 1 holds.
        table.Seat(3).isWinner = true;
        table.Roll(1);
        Assert.Equal(1, table.TurnSlot);

        table.Roll(1);
        table.Tap(0);

        Assert.Equal(2, table.TurnSlot);
        Assert.Equal("1", table.TurnHolder!.playerId.Present().Value);
    }

    [Fact]
    public void Initialize_frees_the_places_again()
    {
        var first = new OfflineTable(2).Place(0, 56, 57, 57, 57);
        first.Roll(1);
        first.Tap(0);
        Assert.Equal(1, first.Seat(0).winRank.Present().Value);

        // Building a table calls `Initialize` on the same service. If the places already given out
        // were kept, this winner would get 2 and not 1.
        var second = new OfflineTable(2).Place(0, 56, 57, 57, 57);
        second.Roll(1);
        second.Tap(0);

        Assert.Equal(1, second.Seat(0).winRank.Present().Value);
    }

    /// <summary>
    /// Every entry runs against the table prepared in the test below: seat 0 holds the turn, has
    /// rolled a 2 and has not moved. Its tokens at 10 and 30 are hinted, while tokens 2 and 3 are
    /// in base and are not.
    /// </summary>
    public static TheoryData<string, Action<OfflineTable>> BadCommands => new()
    {
        { "an unhinted token", table => OfflineService.Singleton.MoveToken(table.Seat(0), 2) },
        { "an unknown token number", table => OfflineService.Singleton.MoveToken(table.Seat(0), 9) },
        { "a player without the turn", table => OfflineService.Singleton.MoveToken(table.Seat(1), 0) },
        { "a roll by a player without the turn", table => OfflineService.Singleton.RollDice(table.Seat(1)) },
        { "a second roll before the move", table => OfflineService.Singleton.RollDice(table.Seat(0)) },
        { "a destroyed entity", table => { var gone = table.Contexts.ludo.CreateEntity(); gone.Destroy(); OfflineService.Singleton.RollDice(gone); } },
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public void A_command_that_does_not_fit_the_turn_changes_nothing_and_logs_a_warning(string what, Action<OfflineTable> command)
    {
        var table = new OfflineTable(2).Place(0, 10, 30);
        table.Roll(2);
        // One more die index is queued, so that a roll accepted by mistake has a face to use and
        // shows up as a changed table.
        table.Random.Index(0);
        var before = Snapshot(table);
        // Capture starts after the set-up, so the single warning expected comes from the command
        // under test.
        using var log = Log.BeginCapture();

        command(table);

        Assert.True(before == Snapshot(table), $"{what} changed the table.");
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_command_when_nobody_has_the_turn_changes_nothing()
    {
        var table = new OfflineTable(2);
        // Seat 0 keeps `isEnableRoll`, so it is the missing turn alone that gets the roll refused.
        table.Seat(0).isPlayerTurn = false;
        using var log = Log.BeginCapture();

        OfflineService.Singleton.RollDice(table.Seat(0));

        Assert.Empty(table.Seat(0).previousDiceNumbers.Present().Value);
        Assert.Single(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Tokens are changed in place, so the state is turned into text; comparing kept references
    /// would compare each object with itself. It covers both seats' turn flags, turn count, rolls,
    /// tokens and hints.
    /// </summary>
    private static string Snapshot(OfflineTable table) => string.Join(" | ", new[] { 0, 1 }.Select(seat =>
    {
        var e = table.Seat(seat);
        return $"{e.isPlayerTurn} {e.isEnableRoll} {e.isRollDice} {e.playerTurnCount.Present().value} {string.Join(",", e.previousDiceNumbers.Present().Value)} "
            + string.Join(";", e.ludoTokens.Present().Value.Select(t => $"{t} {t.hintData}"));
    }));
}
