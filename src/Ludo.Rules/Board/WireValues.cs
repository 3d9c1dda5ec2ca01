using System.Globalization;
using Ludo.Protocol;

namespace Ludo;

/// <summary>
/// Reads the plain values of a token's wire form and checks each against the range the table can show, so
/// that nothing past this point has to distrust a position, an id or a delay from the game server.
/// </summary>
internal static class WireValues
{
    /// <exception cref="FormatException">The key is absent, not an int, or outside <paramref name="min"/>..<paramref name="max"/>.</exception>
    public static int RequiredInt(ServerObject data, string what, string key, int min, int max)
    {
        if (!data.ContainsKey(key))
        {
            throw new FormatException($"The {what} has no \"{key}\".");
        }
        return OptionalInt(data, what, key, min, max, min);
    }

    /// <returns><paramref name="absent"/> when the key is not there.</returns>
    /// <exception cref="FormatException">The key holds something other than an int from <paramref name="min"/> to <paramref name="max"/>.</exception>
    public static int OptionalInt(ServerObject data, string what, string key, int min, int max, int absent)
    {
        var type = data.GetValueType(key);
        if (type is null)
        {
            return absent;
        }
        if (type != ServerDataType.Int)
        {
            throw WrongType(what, key, "an int", type.Value);
        }
        var value = data.GetInt(key);
        if (value < min || value > max)
        {
            throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                "The {0}'s \"{1}\" is {2}; it must lie from {3} to {4}.", what, key, value, min, max));
        }
        return value;
    }

    /// <returns>False when the key is not there.</returns>
    /// <exception cref="FormatException">The key holds something other than a bool.</exception>
    public static bool OptionalBool(ServerObject data, string what, string key)
    {
        var type = data.GetValueType(key);
        if (type is null)
        {
            return false;
        }
        return type == ServerDataType.Bool ? data.GetBool(key) : throw WrongType(what, key, "a bool", type.Value);
    }

    /// <returns>Empty text when the key is not there.</returns>
    /// <exception cref="FormatException">The key holds something other than a string.</exception>
    public static string OptionalString(ServerObject data, string what, string key)
    {
        var type = data.GetValueType(key);
        if (type is null)
        {
            return string.Empty;
        }
        return type == ServerDataType.UtfString ? data.GetUtfString(key) ?? string.Empty : throw WrongType(what, key, "a string", type.Value);
    }

    /// <returns>Null when the key is not there.</returns>
    /// <exception cref="FormatException">The key holds something other than an object.</exception>
    public static ServerObject? OptionalObject(ServerObject data, string what, string key)
    {
        var type = data.GetValueType(key);
        if (type is null)
        {
            return null;
        }
        return type == ServerDataType.ServerObject ? data.GetServerObject(key) : throw WrongType(what, key, "an object", type.Value);
    }

    private static FormatException WrongType(string what, string key, string expected, ServerDataType actual) =>
        new($"The {what}'s \"{key}\" must be {expected}, not of type {actual}.");
}
