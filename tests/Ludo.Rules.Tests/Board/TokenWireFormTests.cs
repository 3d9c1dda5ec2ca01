/*
 * Checks how a Token is read from and written to a ServerObject, including the optional preview
 * nested under hintData. Plain and Preview build valid payloads, and the tests overwrite, add or
 * remove keys to get their case before calling FromServerObject. Missing optional keys must fall
 * back to defaults, while missing required keys, wrong types and out-of-range numbers must end in
 * a FormatException that names the key. The last tests go the other way, through ToServerObject
 * and JSON.
 */
using Ludo.Protocol;

namespace Ludo.Rules.Tests.Board;

public class TokenWireFormTests
{
    /// <summary>
    /// Builds a new object on each call, since the tests go on to change it. Putting an existing
    /// key again replaces its value, which is how a single bad field is introduced.
    /// </summary>
    private static ServerObject Plain() => new ServerObject()
        .PutInt("id", 3)
        .PutInt("position", 20)
        .PutInt("prevPosition", 14)
        .PutBool("hint", true)
        .PutBool("move", false)
        .PutInt("delayCount", 6);

    [Fact]
    public void Reads_the_six_plain_keys_and_leaves_the_preview_and_owner_empty()
    {
        var token = Token.FromServerObject(Plain());

        Assert.Equal((3, 20, 14, true, false, 6), (token.id, token.position, token.prevPosition, token.hint, token.move, token.delayCount));
        Assert.Null(token.hintData);
        // The payload carries no owner, so playerId stays null after reading.
        Assert.Null(token.playerId);
    }

    [Fact]
    public void Reads_a_capturing_preview()
    {
        var data = Plain().PutServerObject("hintData", new ServerObject()
            .PutInt("position", 26).PutInt("prevPosition", 20).PutInt("killTokenId", 1).PutUtfString("killPlayerId", "bob"));

        var hint = Token.FromServerObject(data).hintData!;

        Assert.Equal((26, 20, 1, "bob"), (hint.position, hint.prevPosition, hint.killTokenId, hint.killPlayerId));
        Assert.True(hint.Kills);
    }

    /// <summary>
    /// -1 is the explicit form of no capture: it is accepted, kept as read, and makes Kills false.
    /// </summary>
    [Fact]
    public void A_preview_with_kill_token_minus_one_captures_nothing()
    {
        var data = Plain().PutServerObject("hintData", new ServerObject()
            .PutInt("position", 26).PutInt("prevPosition", 20).PutInt("killTokenId", -1).PutUtfString("killPlayerId", ""));

        var hint = Token.FromServerObject(data).hintData!;

        Assert.False(hint.Kills);
        Assert.Equal(-1, hint.killTokenId);
        Assert.Equal("", hint.killPlayerId);
    }

    [Fact]
    public void Absent_flags_delay_and_preview_read_as_false_zero_and_none()
    {
        // These three keys are the required ones; the bad-token rows below show that leaving out
        // any of them is an error.
        var token = Token.FromServerObject(new ServerObject().PutInt("id", 2).PutInt("position", 7).PutInt("prevPosition", 1));

        Assert.Equal((2, 7, 1, false, false, 0), (token.id, token.position, token.prevPosition, token.hint, token.move, token.delayCount));
        Assert.Null(token.hintData);
    }

    [Fact]
    public void A_preview_without_a_captured_token_captures_nothing()
    {
        var data = Plain().PutServerObject("hintData", new ServerObject().PutInt("position", 26).PutInt("prevPosition", 20));

        var hint = Token.FromServerObject(data).hintData!;

        // Absent kill keys give NoKill and an empty string rather than null, so callers can read
        // both fields without a null check.
        Assert.Equal((HintData.NoKill, ""), (hint.killTokenId, hint.killPlayerId));
        Assert.False(hint.Kills);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with a change that spoils a valid payload.
    /// Several numbers sit just outside the accepted range, such as 4 for id where 0 to 3 is read,
    /// or -2 for killTokenId where -1 still means no capture. Most preview rows alter one key of a
    /// complete preview, so that key is the cause of the failure.
    /// </summary>
    public static TheoryData<string, Func<ServerObject, ServerObject>> BadTokens => new()
    {
        { "\"id\" is 4", d => d.PutInt("id", 4) },
        { "\"id\" is -1", d => d.PutInt("id", -1) },
        { "no \"id\"", d => Without(d, "id") },
        { "\"id\" must be an int, not of type Long", d => d.PutLong("id", 1) },
        { "\"position\" is 58", d => d.PutInt("position", 58) },
        { "\"position\" is -1", d => d.PutInt("position", -1) },
        { "no \"position\"", d => Without(d, "position") },
        { "\"prevPosition\" is 10000000", d => d.PutInt("prevPosition", 10_000_000) },
        { "no \"prevPosition\"", d => Without(d, "prevPosition") },
        { "\"delayCount\" is 7", d => d.PutInt("delayCount", 7) },
        { "\"delayCount\" is -1", d => d.PutInt("delayCount", -1) },
        { "\"hint\" must be a bool, not of type Int", d => d.PutInt("hint", 1) },
        { "\"hintData\" must be an object, not of type Int", d => d.PutInt("hintData", 4) },
        { "preview's \"position\" is 999", d => d.PutServerObject("hintData", Preview().PutInt("position", 999)) },
        { "preview has no \"prevPosition\"", d => d.PutServerObject("hintData", Without(Preview(), "prevPosition")) },
        { "preview's \"killTokenId\" is 4", d => d.PutServerObject("hintData", Preview().PutInt("killTokenId", 4)) },
        { "preview's \"killTokenId\" is -2", d => d.PutServerObject("hintData", Preview().PutInt("killTokenId", -2)) },
        { "preview's \"killPlayerId\" must be a string, not of type Int", d => d.PutServerObject("hintData", Preview().PutInt("killPlayerId", 3)) },
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public void A_value_the_board_does_not_have_is_rejected_with_the_reason(string reason, Func<ServerObject, ServerObject> spoil)
    {
        // The unspoiled payload with its preview has to parse first, so the exception below can be
        // put down to the spoiled key.
        Token.FromServerObject(Plain().PutServerObject("hintData", Preview()));

        var error = Assert.Throws<FormatException>(() => Token.FromServerObject(spoil(Plain())));

        // Compares only a fragment: the wording around it may change, but the key and the
        // offending value or type must stay in the message.
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Together with the rejected rows this fixes the inclusive ranges: 0 to 3 for id, 0 to 57 for
    /// position and 0 to 6 for delayCount. The id doubles as killTokenId, so 0 is also shown to be
    /// a valid captured token.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 57, 6)]
    public void The_ends_of_each_range_are_read(int id, int position, int delayCount)
    {
        var data = Plain().PutInt("id", id).PutInt("position", position).PutInt("prevPosition", position).PutInt("delayCount", delayCount)
            .PutServerObject("hintData", Preview().PutInt("position", position).PutInt("killTokenId", id));

        var token = Token.FromServerObject(data);

        Assert.Equal((id, position, position, id), (token.id, token.position, token.hintData!.position, token.hintData.killTokenId));
    }

    private static ServerObject Preview() => new ServerObject()
        .PutInt("position", 26).PutInt("prevPosition", 20).PutInt("killTokenId", 1).PutUtfString("killPlayerId", "bob");

    /// <summary>
    /// Removes the key from the object passed in and returns that same object for chaining, so
    /// callers hand it a freshly built one.
    /// </summary>
    private static ServerObject Without(ServerObject data, string key)
    {
        data.Remove(key);
        return data;
    }

    [Fact]
    public void Wire_form_round_trips_through_json()
    {
        var token = new Token
        {
            id = 1,
            position = 52,
            prevPosition = 47,
            hint = true,
            delayCount = 2,
            hintData = new HintData { position = 55, prevPosition = 52, killTokenId = -1 },
        };

        var restored = Token.FromServerObject(ServerObject.FromJson(token.ToServerObject().ToJson()));

        // The text form lacks delayCount and the preview, hence the separate comparisons that
        // follow.
        Assert.Equal(token.ToString(), restored.ToString());
        Assert.Equal(token.delayCount, restored.delayCount);
        Assert.Equal(token.hintData.ToString(), restored.hintData!.ToString());
        Assert.False(token.ToServerObject().ContainsKey("playerId"));
    }

    [Fact]
    public void A_token_without_preview_has_no_hint_data_key()
    {
        // Without a preview the key is left out rather than written as null, which matches the
        // reader's treatment of an absent key as no preview.
        Assert.False(new Token().ToServerObject().ContainsKey("hintData"));
    }
}
