/*
 * Checks ServerObject, a map from string keys to typed values that can hold further objects and
 * arrays. The tests follow a value from the Put methods through the getters, merging and removal,
 * then to JSON and back, and finally into the text form meant for logs. Wrong reads give defaults,
 * while bad writes and bad JSON throw. Most larger cases start from Sample, whose nested content
 * covers the scalar and container types.
 */
using Ludo.Protocol;

namespace Ludo.Protocol.Tests;

public class ServerObjectTests
{
    /// <summary>
    /// Builds a new object on each call, so a test may change one and still compare it with a fresh
    /// one. The value "small" is a long that would fit an int, which shows that the type comes from
    /// the Put method and not from the number's size.
    /// </summary>
    private static ServerObject Sample() => new ServerObject()
        .PutInt("id", 2)
        .PutLong("coins", 5_000_000_000L)
        .PutLong("small", 7L)
        .PutDouble("ratio", 0.1)
        .PutBool("hint", true)
        .PutUtfString("name", "Ann \"quoted\" \u0905")
        .PutServerObject("hintData", new ServerObject().PutInt("killTokenId", -1).PutUtfString("killPlayerId", ""))
        .PutServerArray("tokens", new ServerArray()
            .AddServerObject(new ServerObject().PutInt("id", 0))
            .AddInt(int.MinValue)
            .AddLong(long.MaxValue)
            .AddServerArray(new ServerArray().AddBool(false)));

    [Fact]
    public void Typed_values_read_back_as_put()
    {
        var obj = Sample();

        Assert.Equal(2, obj.GetInt("id"));
        Assert.Equal(5_000_000_000L, obj.GetLong("coins"));
        Assert.Equal(0.1, obj.GetDouble("ratio"));
        Assert.True(obj.GetBool("hint"));
        Assert.Equal("Ann \"quoted\" \u0905", obj.GetUtfString("name"));
        Assert.Equal(-1, obj.GetServerObject("hintData")!.GetInt("killTokenId"));
        Assert.Equal(4, obj.GetServerArray("tokens")!.Size);
        Assert.Equal(8, obj.Size);
        // Keys come back in the order in which they were put.
        Assert.Equal(["id", "coins", "small", "ratio", "hint", "name", "hintData", "tokens"], obj.Keys);
    }

    /// <summary>
    /// A getter answers only for its exact type: the int 2 under "id" reads as 0 when asked for as
    /// a long or double. A default therefore does not tell a missing key from one of another type;
    /// ContainsKey and GetValueType do.
    /// </summary>
    [Fact]
    public void Absent_keys_and_other_types_read_as_defaults()
    {
        var obj = Sample();

        Assert.Equal(0, obj.GetInt("missing"));
        Assert.Null(obj.GetUtfString("missing"));
        Assert.Null(obj.GetServerObject("missing"));
        Assert.Equal(0, obj.GetInt("small"));
        Assert.Equal(0L, obj.GetLong("id"));
        Assert.Equal(0, obj.GetDouble("id"));
        Assert.False(obj.GetBool("id"));
        Assert.Null(obj.GetUtfString("id"));
        Assert.Null(obj.GetServerArray("hintData"));
        Assert.Null(obj.GetServerObject("tokens"));
    }

    [Fact]
    public void Putting_again_replaces_value_and_type_and_keeps_key_order()
    {
        var obj = new ServerObject().PutInt("a", 1).PutInt("b", 2);

        obj.PutUtfString("a", "one");

        Assert.Equal(ServerDataType.UtfString, obj.GetValueType("a"));
        // The old int must be gone, not kept beside the new string.
        Assert.Equal(0, obj.GetInt("a"));
        Assert.Equal("one", obj.GetUtfString("a"));
        Assert.Equal(["a", "b"], obj.Keys);
    }

    /// <summary>
    /// The source is changed after the merge, at two depths, to show that nested objects and arrays
    /// were copied. If they were shared, the held values would become 3 and 9 instead of staying at
    /// -1 and 0.
    /// </summary>
    [Fact]
    public void Merging_overwrites_and_adds_every_value_as_a_copy_and_keeps_the_rest()
    {
        var held = new ServerObject().PutInt("turn", 1).PutUtfString("name", "Ann");
        var changed = Sample();

        held.MergeFrom(changed);
        changed.GetServerObject("hintData")!.PutInt("killTokenId", 3);
        changed.GetServerArray("tokens")!.GetServerObject(0)!.PutInt("id", 9);

        Assert.Equal(1, held.GetInt("turn"));
        Assert.Equal("Ann \"quoted\" \u0905", held.GetUtfString("name"));
        // Both sides are sorted because the test makes no demand on key order after a merge. The
        // key "name" is in both objects and must appear once.
        Assert.Equal(Sample().Keys.Append("turn").Order(StringComparer.Ordinal), held.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(5_000_000_000L, held.GetLong("coins"));
        Assert.Equal(-1, held.GetServerObject("hintData")!.GetInt("killTokenId"));
        Assert.Equal(0, held.GetServerArray("tokens")!.GetServerObject(0)!.GetInt("id"));
    }

    [Fact]
    public void Remove_drops_only_the_given_key()
    {
        var obj = new ServerObject().PutInt("a", 1).PutInt("b", 2);

        Assert.True(obj.Remove("a"));
        // The second removal finds nothing and says so by returning false, without throwing.
        Assert.False(obj.Remove("a"));
        Assert.False(obj.ContainsKey("a"));
        Assert.Null(obj.GetValueType("a"));
        Assert.Equal(["b"], obj.Keys);
        Assert.Equal(1, obj.Size);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var obj = new ServerObject().PutInt("Token", 1);

        Assert.False(obj.ContainsKey("token"));
        Assert.Equal(0, obj.GetInt("token"));
    }

    [Fact]
    public void Json_round_trip_keeps_every_type_and_nesting()
    {
        var restored = ServerObject.FromJson(Sample().ToJson());

        // Comparing text covers all values and types here because no key in Sample counts as
        // secret. A secret key would print as *** on both sides and hide a difference.
        Assert.Equal(Sample().ToString(), restored.ToString());
        Assert.Equal(ServerDataType.Long, restored.GetValueType("small"));
        Assert.Equal(7L, restored.GetLong("small"));
        Assert.Equal(ServerDataType.Int, restored.GetValueType("id"));
        Assert.Equal(ServerDataType.Double, restored.GetValueType("ratio"));
        Assert.Equal(0.1, restored.GetDouble("ratio"));
        var tokens = restored.GetServerArray("tokens")!;
        Assert.Equal(0, tokens.GetServerObject(0)!.GetInt("id"));
        Assert.Equal(ServerDataType.Int, tokens.GetValueType(1));
        Assert.Equal(int.MinValue, tokens.GetInt(1));
        Assert.Equal(long.MaxValue, tokens.GetLong(2));
        Assert.Equal(ServerDataType.Bool, tokens.GetServerArray(3)!.GetValueType(0));
        Assert.Equal("", restored.GetServerObject("hintData")!.GetUtfString("killPlayerId"));
    }

    /// <summary>
    /// 3.0 must not come back as an int although it is a whole number, and double.Epsilon, the
    /// smallest positive double, must not be rounded to zero.
    /// </summary>
    [Theory]
    [InlineData(-0.0)]
    [InlineData(double.MaxValue)]
    [InlineData(double.Epsilon)]
    [InlineData(3.0)]
    public void Json_round_trip_keeps_any_finite_double(double value)
    {
        var restored = ServerObject.FromJson(new ServerObject().PutDouble("d", value).ToJson());

        Assert.Equal(ServerDataType.Double, restored.GetValueType("d"));
        // Compares bits because -0.0 == 0.0 is true, so a plain comparison would miss a lost sign.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(restored.GetDouble("d")));
    }

    /// <summary>
    /// JSON has no number for these values, so they are refused when put or added, and the key must
    /// not be left behind.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_non_finite_double_is_refused_before_it_reaches_the_wire(double value)
    {
        var obj = new ServerObject();

        Assert.Throws<ArgumentOutOfRangeException>(() => obj.PutDouble("d", value));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ServerArray().AddDouble(value));
        Assert.False(obj.ContainsKey("d"));
    }

    /// <summary>
    /// Fixes the wire form: each value is an object with a single member, whose name is the type.
    /// The bare number 1 could not say whether it was an int or a long.
    /// </summary>
    [Fact]
    public void Json_of_int_and_long_differ_so_types_survive()
    {
        Assert.Equal("{\"n\":{\"int\":1}}", new ServerObject().PutInt("n", 1).ToJson());
        Assert.Equal("{\"n\":{\"long\":1}}", new ServerObject().PutLong("n", 1).ToJson());
    }

    /// <summary>
    /// Each value needs exactly one known type tag and a matching JSON value, with no conversion:
    /// the string "1" is no int and 1 is no bool. Out of range counts as malformed too, such as
    /// 2147483648 for an int or 1e400 for a double. Lone surrogates are refused in keys, in values
    /// and inside arrays.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"a\":1}")]
    [InlineData("{\"a\":{}}")]
    [InlineData("{\"a\":{\"int\":1,\"long\":1}}")]
    [InlineData("{\"a\":{\"int\":2147483648}}")]
    [InlineData("{\"a\":{\"int\":1.5}}")]
    [InlineData("{\"a\":{\"int\":\"1\"}}")]
    [InlineData("{\"a\":{\"bool\":1}}")]
    [InlineData("{\"a\":{\"string\":null}}")]
    [InlineData("{\"a\":{\"double\":\"12\"}}")]
    [InlineData("{\"a\":{\"object\":[]}}")]
    [InlineData("{\"a\":{\"date\":1}}")]
    [InlineData("{\"a\":{\"double\":1e400}}")]
    [InlineData("{\"a\":{\"double\":-1e400}}")]
    [InlineData("{\"a\":{\"double\":\"NaN\"}}")]
    [InlineData("{\"a\":{\"double\":\"Infinity\"}}")]
    [InlineData("{\"a\":{\"string\":\"\\ud800\"}}")]
    [InlineData("{\"\\udc00\":{\"int\":1}}")]
    [InlineData("{\"a\":{\"array\":[{\"string\":\"ok\\udfff\"}]}}")]
    public void Malformed_json_is_a_format_error(string json)
    {
        Assert.Throws<FormatException>(() => ServerObject.FromJson(json));
    }

    // Kept out of inline data: the test runner's own text handling would mend the lone surrogates.
    [Fact]
    public void Raw_unpaired_surrogates_are_a_format_error()
    {
        // Here the C# escape puts the bare surrogate itself into the text, while the inline data
        // above leaves a JSON escape for the parser to decode. Both ways in must be closed.
        Assert.Throws<FormatException>(() => ServerObject.FromJson("{\"a\":{\"string\":\"\ud800\"}}"));
        Assert.Throws<FormatException>(() => ServerObject.FromJson("{\"\udc00\":{\"int\":1}}"));
        Assert.Throws<FormatException>(() => ServerArray.FromJson("[{\"string\":\"x\udfff\"}]"));
    }

    [Fact]
    public void Deeply_nested_json_is_a_format_error_not_a_crash()
    {
        // Each of the 5000 levels opens two braces, hence 10000 closing ones. The text is
        // balanced, so only its depth can make it fail. Unlimited recursion would overflow the
        // stack, which .NET code cannot catch and which would end the whole test run.
        var json = string.Concat(Enumerable.Repeat("{\"a\":{\"object\":", 5000)) + "{}" + new string('}', 10000);

        Assert.Throws<FormatException>(() => ServerObject.FromJson(json));
    }

    /// <summary>
    /// Scalars show their type in brackets before the value, while objects and arrays are known by
    /// their braces and have no tag.
    /// </summary>
    [Fact]
    public void Text_form_shows_types_and_nesting()
    {
        var obj = new ServerObject()
            .PutInt("id", 2)
            .PutLong("coins", 10)
            .PutDouble("ratio", 0.5)
            .PutBool("hint", true)
            .PutUtfString("name", "Ann")
            .PutServerObject("sub", new ServerObject().PutInt("x", 1))
            .PutServerArray("list", new ServerArray().AddInt(1).AddUtfString("b"));

        Assert.Equal(
            "{id: (int) 2, coins: (long) 10, ratio: (double) 0.5, hint: (bool) true, name: (string) \"Ann\", sub: {x: (int) 1}, list: [(int) 1, (string) \"b\"]}",
            obj.ToString());
    }

    /// <summary>
    /// The name alone decides, so a secret object or array is replaced as a whole and nothing
    /// inside it is printed. "token_number" and "tokens" stay visible because their last word is
    /// not a secret one.
    /// </summary>
    [Fact]
    public void Text_form_masks_every_secret_named_key_whatever_its_type()
    {
        var obj = new ServerObject()
            .PutUtfString("token", "eyJsecret")
            .PutServerObject("idToken", new ServerObject().PutUtfString("raw", "eyJnested"))
            .PutLong("REFRESH_TOKEN", 42)
            .PutServerArray("apiKey", new ServerArray().AddUtfString("k"))
            .PutUtfString("password", "hunter2")
            .PutInt("token_number", 3)
            .PutServerArray("tokens", new ServerArray().AddInt(1));

        Assert.Equal(
            "{token: ***, idToken: ***, REFRESH_TOKEN: ***, apiKey: ***, password: ***, token_number: (int) 3, tokens: [(int) 1]}",
            obj.ToString());
        // Masking touches only the text form; the stored value still reads back in full.
        Assert.Equal("eyJsecret", obj.GetUtfString("token"));
    }

    [Fact]
    public void Text_form_escapes_line_breaks_so_a_server_string_cannot_forge_a_log_line()
    {
        // The key holds a line break as well, since keys are printed and need the same escaping as
        // values.
        var obj = new ServerObject().PutUtfString("name\nfake", "Ann\r\n[Error] forged \"quote\" \u202e\u0007");

        var text = obj.ToString();

        Assert.Equal("{name\\nfake: (string) \"Ann\\r\\n[Error] forged \\\"quote\\\" \\u202e\\u0007\"}", text);
        // The direction override is not a control character for char.IsControl, so only the exact
        // comparison above covers it.
        Assert.DoesNotContain(text, char.IsControl);
    }

    [Fact]
    public void An_object_cannot_be_put_inside_itself()
    {
        var outer = new ServerObject();
        var inner = new ServerObject();
        var array = new ServerArray();
        // Builds the chain outer, inner, array first, so that each later call would close a loop:
        // directly, through one object, or through an object and an array. ToString and ToJson
        // walk the nesting, and a loop would give them no end.
        outer.PutServerObject("inner", inner);
        inner.PutServerArray("list", array);

        Assert.Throws<ArgumentException>(() => outer.PutServerObject("self", outer));
        Assert.Throws<ArgumentException>(() => inner.PutServerObject("outer", outer));
        Assert.Throws<ArgumentException>(() => array.AddServerObject(outer));
        Assert.Throws<ArgumentException>(() => array.AddServerArray(array));
        // The refused calls must leave the containers as they were, with only "inner" in the outer
        // object.
        Assert.Equal(1, outer.Size);
        Assert.Equal(0, array.Size);
    }

    /// <summary>
    /// Sharing is allowed as long as no object can be reached from itself, so the check for loops
    /// must not refuse a value merely because it is already held elsewhere. The shared object is
    /// printed in full at both places.
    /// </summary>
    [Fact]
    public void The_same_object_may_appear_twice_without_a_cycle()
    {
        var shared = new ServerObject().PutInt("x", 1);
        var obj = new ServerObject().PutServerObject("a", shared).PutServerObject("b", shared);

        Assert.Equal("{a: {x: (int) 1}, b: {x: (int) 1}}", obj.ToString());
    }

    /// <summary>
    /// Getters use null to say that a value is missing or of another type, so a stored null could
    /// not be told from that. The refusal comes before anything is stored, and the size stays 0.
    /// </summary>
    [Fact]
    public void Null_values_are_refused()
    {
        var obj = new ServerObject();

        Assert.Throws<ArgumentNullException>(() => obj.PutUtfString("a", null!));
        Assert.Throws<ArgumentNullException>(() => obj.PutServerObject("a", null!));
        Assert.Throws<ArgumentNullException>(() => new ServerArray().AddServerArray(null!));
        Assert.Equal(0, obj.Size);
    }
}
