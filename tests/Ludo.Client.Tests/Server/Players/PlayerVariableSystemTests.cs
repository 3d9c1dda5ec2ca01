/*
 * Checks how PlayerVariableSystem applies the server's user variables to the player entities of
 * the ludo context. Apply creates an entity that carries a user id and one variable, runs the
 * system once, and the test then reads the player's components. The constructor seats the local
 * player "me"; a test that needs another player adds it. Bad input has to leave the earlier state
 * as it was and put a line in the log, while token lists are merged into the stored list token by
 * token.
 */
using Ludo.Protocol;
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Platform.Entities;
using Platform.Logging;
using Platform.Network;

namespace Ludo.Client.Tests.Server.Players;

[Collection(SharedContextsCollection.Name)]
public sealed class PlayerVariableSystemTests
{
    private readonly Contexts _contexts = new();
    private readonly PlayerVariableSystem _system;
    private readonly LudoEntity _me;

    public PlayerVariableSystemTests()
    {
        _system = new PlayerVariableSystem(_contexts);
        // The id "me" is what Apply addresses by default, and isPlayerSelf is what makes this
        // player's seat the table's own seat too.
        _me = _contexts.ludo.CreateEntity();
        _me.isPlayer = true;
        _me.isPlayerSelf = true;
        _me.AddPlayerId("me");
    }

    private void Apply(string name, object value, string userId = "me")
    {
        _contexts.ludo.CreateEntity().AddPlayerVariable(userId, UserVariable.Of(name, value));
        // Runs at once, so several Apply calls reach the system as separate updates and not as one
        // batch.
        _system.Execute();
    }

    private static ServerArray Tokens(params (int Id, int Position)[] tokens)
    {
        var array = new ServerArray();
        foreach (var (id, position) in tokens)
        {
            // prevPosition is fixed at 0 here; tests that need another value build their lists
            // from Element.
            array.AddServerObject(new Token { id = id, position = position, prevPosition = 0 }.ToServerObject());
        }
        return array;
    }

    /// <summary>Counts every announcement (addition or replacement) of a component on the player.</summary>
    private Func<int> Announcements(IMatcher<LudoEntity> matcher)
    {
        // Counting starts at this call, so what a test set up earlier is not included. The
        // returned function reads the running count, not a snapshot.
        var count = 0;
        var group = _contexts.ludo.GetGroup(matcher);
        group.OnEntityAdded += (_, _, _, _) => count++;
        // A first value raises the added event and a replacement the updated one, so both are
        // needed to count two dice numbers as 2.
        group.OnEntityUpdated += (_, _, _, _, _) => count++;
        return () => count;
    }

    [Fact]
    public void The_local_players_seat_becomes_the_tables_own_seat_as_well()
    {
        Apply("slot", 2);

        Assert.Equal(2, _contexts.ludo.mySlot.Present().value);
        Assert.Equal(2, _me.slot.Present().value);
    }

    [Fact]
    public void Another_players_seat_leaves_the_tables_own_seat_alone()
    {
        // This player lacks isPlayerSelf, so the seat must go to its own entity only.
        var other = _contexts.ludo.CreateEntity();
        other.isPlayer = true;
        other.AddPlayerId("you");

        Apply("slot", 3, "you");

        Assert.False(_contexts.ludo.hasMySlot);
        Assert.Equal(3, other.slot.Present().value);
    }

    /// <summary>
    /// Seats run from 0 to 3, so -1 and 4 are the nearest values outside. The long 2 and the string
    /// "1" name a seat that exists but are refused for their type, as the value must be an int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(int.MinValue)]
    [InlineData(2L)]
    [InlineData("1")]
    public void A_seat_the_table_does_not_have_is_logged_and_dropped(object slot)
    {
        // A valid seat goes in first, so that the last assertion can show both copies still at 1
        // after the bad one.
        Apply("slot", 1);
        using var log = Log.BeginCapture();

        Apply("slot", slot);

        Assert.Contains("\"slot\" must be an int from 0 to 3", Assert.Single(log.At(LogLevel.Warning)).Message);
        Assert.Equal((1, 1), (_contexts.ludo.mySlot.Present().value, _me.slot.Present().value));
    }

    [Theory]
    [InlineData("isActive", true)]
    [InlineData("turn", true)]
    [InlineData("winner", true)]
    [InlineData("rollDice", true)]
    [InlineData("moveToken", true)]
    [InlineData("enableRoll", true)]
    public void Flag_variables_set_and_clear_their_flags(string name, bool value)
    {
        // The flags start unset, so setting comes first; clearing alone would pass even if the
        // variable were ignored.
        Apply(name, value);
        Assert.True(Flag(name));
        Apply(name, !value);
        Assert.False(Flag(name));
    }

    /// <summary>
    /// The last arm serves "enableRoll". A new row in the test above needs an arm of its own here,
    /// or it would read isEnableRoll.
    /// </summary>
    private bool Flag(string name) => name switch
    {
        "isActive" => _me.isPlayerActive,
        "turn" => _me.isPlayerTurn,
        "winner" => _me.isWinner,
        "rollDice" => _me.isRollDice,
        "moveToken" => _me.isMoveToken,
        _ => _me.isEnableRoll,
    };

    [Fact]
    public void Value_variables_land_in_their_components()
    {
        Apply("chips", 1500);
        Apply("lastWinningAmount", 900);
        Apply("turnCount", 7);
        Apply("timeouts", 2);
        Apply("lastDiceNumber", 6);
        Apply("lastTokenNumber", 3);
        Apply("displayName", "Asha");
        Apply("imageUrl", "https://pictures.example.org/a.png");
        Apply("characterName", "Girl");

        // The numbers all differ, so a value that landed in another variable's component would be
        // noticed.
        Assert.Equal(
            (1500, 900, 7, 2, 6, 3, "Asha", "https://pictures.example.org/a.png", "Girl"),
            (_me.playerChips.Present().value, _me.lastWinningAmount.Present().value, _me.playerTurnCount.Present().value, _me.timeouts.Present().Value, _me.ludoLastDiceNumber.Present().Value,
                _me.ludoLastTokenNumber.Present().Value, _me.playerName.Present().value, _me.playerProfilePic.Present().Value, _me.characterName.Present().Value));
    }

    [Fact]
    public void A_flag_set_to_what_it_is_announces_nothing_while_a_value_is_announced_every_time()
    {
        var rolls = Announcements(LudoMatcher.RollDice);
        var dice = Announcements(LudoMatcher.LudoLastDiceNumber);

        Apply("rollDice", true);
        Apply("rollDice", true);
        Apply("lastDiceNumber", 4);
        Apply("lastDiceNumber", 4);

        // The second true finds the flag set and raises nothing. The second 4 replaces the
        // component although the number is the same, so rolling the same number twice is still
        // announced.
        Assert.Equal(1, rolls());
        Assert.Equal(2, dice());
    }

    [Fact]
    public void A_first_token_list_is_taken_in_its_order()
    {
        Apply("tokens", Tokens((0, 0), (1, 0), (2, 5), (3, 0)));

        // Token 2 has already moved to 5 and still stays at index 2: moving changed tokens to the
        // end applies to updates, not to the first list.
        Assert.Equal([0, 1, 2, 3], _me.ludoTokens.Present().Value.Select(t => t.id));
        Assert.Equal(5, _me.ludoTokens.Present().Value[2].position);
    }

    [Fact]
    public void Only_the_changed_token_moves_to_the_end_and_the_list_is_announced_once()
    {
        Apply("tokens", Tokens((0, 0), (1, 0), (2, 0), (3, 0)));
        var stored = _me.ludoTokens.Present().Value;
        var announced = Announcements(LudoMatcher.LudoTokens);

        Apply("tokens", Tokens((0, 0), (1, 0), (2, 4), (3, 0)));

        // The update edits the stored list in place, so a reference taken earlier sees the new
        // order and position.
        Assert.Same(stored, _me.ludoTokens.Present().Value);
        // Token 2 is the one that differs, so it leaves its place and is added at the end: 0, 1,
        // 2, 3 becomes 0, 1, 3, 2.
        Assert.Equal([0, 1, 3, 2], stored.Select(t => t.id));
        Assert.Equal(4, stored[3].position);
        Assert.Equal(1, announced());
    }

    [Fact]
    public void An_unchanged_or_partial_token_list_changes_nothing()
    {
        Apply("tokens", Tokens((0, 0), (1, 0), (2, 0), (3, 0)));
        var announced = Announcements(LudoMatcher.LudoTokens);

        // Three lists without effect: the same four tokens, three of them unchanged, and an id the
        // player has no token for. Unlike the first list, an update need not name all four.
        Apply("tokens", Tokens((0, 0), (1, 0), (2, 0), (3, 0)));
        Apply("tokens", Tokens((0, 0), (1, 0), (2, 0)));
        Apply("tokens", Tokens((9, 12)));

        Assert.Equal(0, announced());
        Assert.Equal([0, 1, 2, 3], _me.ludoTokens.Present().Value.Select(t => t.id));
    }

    [Fact]
    public void A_bad_token_is_dropped_and_the_good_ones_of_the_same_list_still_count()
    {
        Apply("tokens", Tokens((0, 0), (1, 0), (2, 0), (3, 0)));
        using var log = Log.BeginCapture();

        // Token 0 fails on its prevPosition, token 2 on position 58 and token 4 on its id, which
        // gives the three warnings. Token 1 alone is applied: it gets position 7 and moves to the
        // end, so the ids read 0, 2, 3, 1.
        Apply("tokens", Array(Element(0, 0, 10_000_000), Element(1, 7, 1), Element(2, 58, 52), Element(4, 5, 5)));

        Assert.Equal([0, 2, 3, 1], _me.ludoTokens.Present().Value.Select(t => t.id));
        Assert.Equal([0, 0, 0, 7], _me.ludoTokens.Present().Value.Select(t => t.position));
        Assert.Equal(3, log.At(LogLevel.Warning).Count);
    }

    /// <summary>
    /// Each row pairs a part of the expected warning with a list. The third list has four elements,
    /// but token 3 at position -1 is dropped before the count, which leaves 3. In the fourth the
    /// count is right and the repeated id 1 is the reason.
    /// </summary>
    public static TheoryData<string, ServerArray> BadFirstLists => new()
    {
        { "all 4 tokens, not 3", Array(Element(0, 0, 0), Element(1, 0, 0), Element(2, 0, 0)) },
        { "all 4 tokens, not 1", Array(Element(0, 5, 0)) },
        { "all 4 tokens, not 3", Array(Element(0, 0, 0), Element(1, 0, 0), Element(2, 0, 0), Element(3, -1, 0)) },
        { "names a token twice", Array(Element(0, 0, 0), Element(1, 0, 0), Element(1, 0, 0), Element(3, 0, 0)) },
    };

    [Theory]
    [MemberData(nameof(BadFirstLists))]
    public void A_first_token_list_that_is_not_the_four_tokens_is_dropped_whole(string reason, ServerArray tokens)
    {
        using var log = Log.BeginCapture();

        Apply("tokens", tokens);

        Assert.False(_me.hasLudoTokens);
        // Searches the warnings instead of expecting a single one, because a dropped element may
        // log its own line before the list is refused.
        Assert.Contains(log.At(LogLevel.Warning), line => line.Message.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void An_update_that_names_a_token_twice_or_is_no_list_changes_nothing()
    {
        Apply("tokens", Tokens((0, 0), (1, 0), (2, 0), (3, 0)));
        var announced = Announcements(LudoMatcher.LudoTokens);
        using var log = Log.BeginCapture();

        // Each entry for token 2 would be acceptable alone; together they void the list, and
        // neither the first nor the last wins.
        Apply("tokens", Array(Element(2, 6, 1), Element(2, 9, 6)));
        // Text in place of a ServerArray is refused too, which makes the second warning.
        Apply("tokens", "[]");

        Assert.Equal(0, announced());
        Assert.All(_me.ludoTokens.Present().Value, t => Assert.Equal(0, t.position));
        Assert.Equal(2, log.At(LogLevel.Warning).Count);
    }

    /// <summary>
    /// Writes the three keys directly, so a test chooses each value, prevPosition included.
    /// </summary>
    private static ServerObject Element(int id, int position, int prevPosition) =>
        new ServerObject().PutInt("id", id).PutInt("position", position).PutInt("prevPosition", prevPosition);

    private static ServerArray Array(params ServerObject[] elements)
    {
        var array = new ServerArray();
        foreach (var element in elements)
        {
            array.AddServerObject(element);
        }
        return array;
    }

    [Fact]
    public void A_variable_of_a_player_not_at_the_table_is_dropped_with_an_error()
    {
        using var log = Log.BeginCapture();
        // Built by hand and not through Apply, because the test needs the entity afterwards to see
        // that a dropped variable is still marked for destruction.
        var variable = _contexts.ludo.CreateEntity();
        variable.AddPlayerVariable("ghost", UserVariable.Of("chips", 5));

        _system.Execute();

        Assert.Contains("ghost", Assert.Single(log.At(LogLevel.Error)).Message);
        Assert.True(variable.isDestroy);
    }

    [Fact]
    public void An_unknown_variable_is_logged_by_name_and_value_and_dropped()
    {
        using var log = Log.BeginCapture();

        Apply("favouriteColour", true);

        Assert.StartsWith("Unhandled Variable [Name:favouriteColour, Value:", Assert.Single(log.At(LogLevel.Error)).Message);
        // The value is a bool, so this also shows that an unknown name does not end up in a flag.
        Assert.False(_me.isPlayerTurn);
    }

    [Fact]
    public void The_time_out_flag_every_seat_gets_on_joining_is_no_unknown_variable()
    {
        using var log = Log.BeginCapture();

        // This is not the counter "timeouts", which has a component; "timeout" is accepted without
        // an error or a warning.
        Apply("timeout", false);

        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The names contain token, secret or password in differing case and position, and the values
    /// are strings, an object and an array. Masking therefore has to match part of a name, ignore
    /// case and cover nested values.
    /// </summary>
    public static TheoryData<string, object> SecretVariables => new()
    {
        { "token", "eyJhbGciOi.secret" },
        { "idToken", "eyJhbGciOi.secret" },
        { "REFRESH_TOKEN", new ServerObject().PutUtfString("raw", "eyJhbGciOi.secret") },
        { "sessionSecret", new ServerArray().AddUtfString("eyJhbGciOi.secret") },
        { "password", "eyJhbGciOi.secret" },
    };

    [Theory]
    [MemberData(nameof(SecretVariables))]
    public void An_unknown_variable_that_names_a_secret_is_logged_without_its_value(string name, object value)
    {
        using var log = Log.BeginCapture();

        Apply(name, value);

        var line = Assert.Single(log.At(LogLevel.Error)).Message;
        // Comparing the whole line leaves no room for any part of the value; the name stays
        // readable and is repeated before the mask.
        Assert.Equal($"Unhandled Variable [Name:{name}, Value:{name}: ***]", line);
    }

    [Fact]
    public void A_line_break_in_a_variable_name_or_value_cannot_start_a_log_line_of_its_own()
    {
        using var log = Log.BeginCapture();

        Apply("nick\n[Error] forged", "Ann\r\n[Info] forged too");

        var line = Assert.Single(log.At(LogLevel.Error)).Message;
        // No control character may survive. The breaks are escaped, not removed: the next
        // assertions expect a visible backslash and letter in both name and value, so the forged
        // entry stays inside the one line.
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Contains("nick\\n[Error] forged", line);
        Assert.Contains("\"Ann\\r\\n[Info] forged too\"", line);
    }
}
