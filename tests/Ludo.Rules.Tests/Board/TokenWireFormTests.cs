using Ludo.Protocol;

namespace Ludo.Rules.Tests.Board;

public class TokenWireFormTests
{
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
    public void Missing_plain_keys_read_as_zero_and_false()
    {
        var token = Token.FromServerObject(new ServerObject().PutInt("id", 2));

        Assert.Equal((2, 0, 0, false, false, 0), (token.id, token.position, token.prevPosition, token.hint, token.move, token.delayCount));
    }

    [Fact]
    public void A_hint_data_key_that_is_not_an_object_gives_no_preview()
    {
        var token = Token.FromServerObject(Plain().PutInt("hintData", 4));

        Assert.Null(token.hintData);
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

        Assert.Equal(token.ToString(), restored.ToString());
        Assert.Equal(token.delayCount, restored.delayCount);
        Assert.Equal(token.hintData.ToString(), restored.hintData!.ToString());
        Assert.False(token.ToServerObject().ContainsKey("playerId"));
    }

    [Fact]
    public void A_token_without_preview_has_no_hint_data_key()
    {
        Assert.False(new Token().ToServerObject().ContainsKey("hintData"));
    }
}
