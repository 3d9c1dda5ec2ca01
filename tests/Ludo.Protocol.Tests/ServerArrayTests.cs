/*
 * Checks ServerArray, an ordered list whose elements each carry their own type. Getters look up an
 * index and give the value only if the stored type is the one asked for, otherwise a default. The
 * Add methods return the array, so tests build it in one chain, then compare elements, text form
 * or JSON.
 */
using Ludo.Protocol;

namespace Ludo.Protocol.Tests;

public class ServerArrayTests
{
    [Fact]
    public void Elements_keep_order_and_type()
    {
        var array = new ServerArray().AddInt(1).AddLong(2).AddDouble(2.5).AddBool(true).AddUtfString("s")
            .AddServerObject(new ServerObject().PutInt("id", 3));

        Assert.Equal(6, array.Size);
        Assert.Equal(1, array.GetInt(0));
        Assert.Equal(2L, array.GetLong(1));
        Assert.Equal(2.5, array.GetDouble(2));
        Assert.True(array.GetBool(3));
        Assert.Equal("s", array.GetUtfString(4));
        Assert.Equal(3, array.GetServerObject(5)!.GetInt("id"));
        Assert.Equal(ServerDataType.Long, array.GetValueType(1));
    }

    /// <summary>
    /// With one element, index 1 is the first past the end. Reads give 0 or null without throwing,
    /// and RemoveAt reports false and leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void Index_out_of_range_reads_as_default(int index)
    {
        var array = new ServerArray().AddUtfString("only");

        Assert.Equal(0, array.GetInt(index));
        Assert.Null(array.GetUtfString(index));
        Assert.Null(array.GetServerObject(index));
        Assert.Null(array.GetValueType(index));
        Assert.False(array.RemoveAt(index));
        Assert.Equal(1, array.Size);
    }

    [Fact]
    public void Other_type_reads_as_default()
    {
        var array = new ServerArray().AddLong(4);

        // The long 4 would fit an int, yet it is not converted.
        Assert.Equal(0, array.GetInt(0));
        Assert.Null(array.GetServerArray(0));
    }

    [Fact]
    public void RemoveAt_shifts_later_elements()
    {
        var array = new ServerArray().AddInt(1).AddInt(2).AddInt(3);

        Assert.True(array.RemoveAt(1));

        // The text form shows type and order at once, so one comparison covers both.
        Assert.Equal("[(int) 1, (int) 3]", array.ToString());
    }

    [Fact]
    public void Json_round_trip_keeps_types()
    {
        // The int, the long and the nested double all hold 1, so only the type written to the JSON
        // can tell them apart.
        var array = new ServerArray().AddInt(1).AddLong(1).AddServerArray(new ServerArray().AddDouble(1))
            .AddServerObject(new ServerObject().PutLong("n", -9));

        var restored = ServerArray.FromJson(array.ToJson());

        Assert.Equal(array.ToString(), restored.ToString());
        Assert.Equal(ServerDataType.Int, restored.GetValueType(0));
        Assert.Equal(ServerDataType.Long, restored.GetValueType(1));
        Assert.Equal(-9L, restored.GetServerObject(3)!.GetLong("n"));
    }

    [Fact]
    public void Json_of_an_object_is_not_an_array()
    {
        // Valid JSON with the wrong root is refused in the same way as broken JSON.
        Assert.Throws<FormatException>(() => ServerArray.FromJson("{}"));
    }
}
