using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Ludo.Protocol.Tests;

public class ServerJsonHostileInputTests
{
    /// <summary>
    /// Whatever the text, reading it either gives a value that writes and reads back to the same thing,
    /// or fails with the one documented error; nothing else escapes.
    /// </summary>
    [Property(MaxTest = 3000)]
    public Property Reading_any_text_as_an_object_gives_a_value_or_a_format_error() =>
        Prop.ForAll(HostileJsonGen.Texts, text => Outcome(() => ServerObject.FromJson(text), o => ServerObject.FromJson(o.ToJson()).ToString() == o.ToString()));

    [Property(MaxTest = 3000)]
    public Property Reading_any_text_as_an_array_gives_a_value_or_a_format_error() =>
        Prop.ForAll(HostileJsonGen.Texts, text => Outcome(() => ServerArray.FromJson(text), a => ServerArray.FromJson(a.ToJson()).ToString() == a.ToString()));

    private static bool Outcome<T>(Func<T> read, Func<T, bool> roundTrips)
    {
        T value;
        try
        {
            value = read();
        }
        catch (FormatException)
        {
            return true;
        }
        return roundTrips(value);
    }
}
