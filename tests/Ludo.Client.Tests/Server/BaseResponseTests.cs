/*
 * Checks how BaseResponse.ReadList turns JSON text into typed rows, whether the text sits under
 * "value" in a ServerObject or is passed directly. Good text gives its rows in array order; bad
 * text gives an empty list and an error line, which the tests read from a captured log. A property
 * test at the end feeds random mixes of JSON fragments through both overloads to show that neither
 * throws.
 */
using Common;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ludo.Protocol;
using Microsoft.Extensions.Logging;
using Platform.Logging;

namespace Ludo.Client.Tests.Server;

public sealed class BaseResponseTests
{
    [Fact]
    public void Daily_tasks_are_read_by_field_name_in_array_order()
    {
        // The second row has a field that DailyTask does not read, to show that extra fields do no
        // harm.
        var response = new ServerObject().PutUtfString("value",
            """[{"taskKey":"play_3","description":"Play 3 games","progress":1,"completed":false,"collected":false,"reward":100,"target":3},""" +
            """{"taskKey":"win_1","description":"Win a game","progress":1,"completed":true,"collected":true,"reward":50,"target":1,"extra":"ignored"}]""");

        var tasks = BaseResponse.ReadList<DailyTask>(response);

        Assert.Equal(
            [("play_3", "Play 3 games", 1, false, false, 100, 3), ("win_1", "Win a game", 1, true, true, 50, 1)],
            tasks.Select(t => (t.taskKey, t.description, t.progress, t.completed, t.collected, t.reward, t.target)));
    }

    [Fact]
    public void Leaderboard_rows_keep_their_64_bit_ids_and_their_rank_is_their_place()
    {
        // The first id is 2^53 + 1, which a double cannot hold: read through one, it would come
        // back as 9007199254740992. The second row lacks several fields, and its missing
        // profileUrl must read as null.
        var rows = BaseResponse.ReadList<PlayerDetailsVM>(
            """[{"id":9007199254740993,"userName":"Ria","cloudUserId":"u1","coins":1200,"points":88,"profileUrl":"https://p/1.png"},{"id":2,"userName":"Sam","points":70}]""");

        Assert.Equal((9007199254740993L, "Ria", "u1", 1200, 88, "https://p/1.png"), (rows[0].id, rows[0].userName, rows[0].cloudUserId, rows[0].coins, rows[0].points, rows[0].profileUrl));
        Assert.Equal(("Sam", 70, (string?)null), (rows[1].userName, rows[1].points, rows[1].profileUrl));
    }

    [Fact]
    public void Field_names_are_matched_exactly()
    {
        // Differs from userName only in the case of one letter, so the row is read but its name
        // stays null.
        var rows = BaseResponse.ReadList<PlayerDetailsVM>("""[{"UserName":"Ria","points":5}]""");

        Assert.Null(Assert.Single(rows).userName);
    }

    /// <summary>
    /// The cases include an object in place of an array, a word where a number belongs, and an
    /// array cut short. The fourth holds a complete empty array followed by more text, which would
    /// look balanced if it were pasted inside a wrapper object.
    /// </summary>
    [Theory]
    [InlineData("""{"taskKey":"x"}""")]
    [InlineData("""[{"progress":"three"}]""")]
    [InlineData("""[1,2""")]
    [InlineData("""[]}, {"value":[]""")]
    [InlineData("")]
    public void Text_that_is_not_an_array_of_rows_gives_no_rows_and_an_error_line(string text)
    {
        using var log = Log.BeginCapture();

        var tasks = BaseResponse.ReadList<DailyTask>(new ServerObject().PutUtfString("value", text));

        Assert.Empty(tasks);
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_response_without_its_value_text_gives_no_rows_and_an_error_line()
    {
        using var log = Log.BeginCapture();

        Assert.Empty(BaseResponse.ReadList<DailyTask>(new ServerObject().PutInt("value", 3)));
        // The cast picks the ServerObject overload; a bare null would fit the string one as well.
        Assert.Empty(BaseResponse.ReadList<DailyTask>((ServerObject?)null));
        Assert.Equal(2, log.At(LogLevel.Error).Count);
    }

    [Fact]
    public void Null_rows_are_left_out()
    {
        Assert.Equal(["a"], BaseResponse.ReadList<DailyTask>("""[null,{"taskKey":"a"}]""").Select(t => t.taskKey));
    }

    [Fact]
    public void Unpaired_surrogates_give_no_rows_and_an_error_line()
    {
        using var log = Log.BeginCapture();

        // A raw lone surrogate in the text, an escaped one in a value, and an escaped one in a
        // field name the row type does not know. Each must cost one error line, hence three.
        Assert.Empty(BaseResponse.ReadList<DailyTask>("[{\"taskKey\":\"a\ud800\"}]"));
        Assert.Empty(BaseResponse.ReadList<DailyTask>("[{\"taskKey\":\"a\\ud800\"}]"));
        Assert.Empty(BaseResponse.ReadList<PlayerDetailsVM>("[{\"\\udc00\":1}]"));
        Assert.Equal(3, log.At(LogLevel.Error).Count);
    }

    /// <summary>
    /// Besides JSON punctuation, the pieces hold lone surrogates, a control character, numbers one
    /// above the int and long maxima, a number too large for a double, and whole valid rows so that
    /// some texts do parse.
    /// </summary>
    private static readonly string[] s_fragments =
    [
        "[", "]", "{", "}", ",", ":", "\"", "\\", "\\ud800", "\ud800", "\udc00", "\u0000", "null", "true", "1", "-1", "1e400",
        "2147483648", "9223372036854775808", "\"taskKey\"", "\"reward\"", "\"id\"", "\"points\"", "\"x\"", " ",
        "{\"taskKey\":\"a\",\"reward\":5}", "{\"id\":1,\"userName\":\"R\"}",
    ];

    /// <summary>
    /// Joins 0 to 30 fragments and puts brackets around about half the results, so that more of
    /// them get as far as the reading of rows.
    /// </summary>
    private static Arbitrary<string> ArrayTexts =>
        (from count in Gen.Choose(0, 30)
         from parts in Gen.ArrayOf(Gen.Elements(s_fragments), count)
         from wrap in Gen.Elements(true, false)
         select wrap ? "[" + string.Concat(parts) + "]" : string.Concat(parts)).ToArbitrary();

    /// <summary>A screen that reads rows must never be stopped by them: rows, or no rows and an error line.</summary>
    [Property(MaxTest = 2000)]
    public Property Any_text_gives_rows_or_no_rows_and_an_error_line_never_an_exception() =>
        Prop.ForAll(ArrayTexts, text =>
        {
            using var log = Log.BeginCapture();

            var tasks = BaseResponse.ReadList<DailyTask>(new ServerObject().PutUtfString("value", text));
            var rows = BaseResponse.ReadList<PlayerDetailsVM>(text);

            Assert.DoesNotContain(null, tasks);
            Assert.DoesNotContain(null, rows);
            // Two reads are made, and each may log at most one error. The next check keeps control
            // characters, which the fragments can contain, out of the log messages.
            Assert.True(log.At(LogLevel.Error).Count <= 2);
            Assert.All(log.Lines, line => Assert.DoesNotContain(line.Message, char.IsControl));
        });
}
