/*
 * Unpacks protocol objects and arrays into plain .NET values, from which ZoneState builds room
 * variables, user variables and the text lists for removals and error arguments. A null container
 * gives an empty result.
 */
using Ludo.Protocol;

namespace Platform.Network;

/// <summary>Reads the typed values of a frame body as the objects server variables hold.</summary>
internal static class ServerValues
{
    public static IEnumerable<(string Name, object Value)> Entries(ServerObject? values)
    {
        if (values is null)
        {
            yield break;
        }
        foreach (var key in values.Keys)
        {
            // The arms share no common type, so each value is boxed as it is: an Int stays an int
            // and does not widen to double. A type not listed gives null and its key is skipped.
            object? value = values.GetValueType(key) switch
            {
                ServerDataType.Int => values.GetInt(key),
                ServerDataType.Long => values.GetLong(key),
                ServerDataType.Double => values.GetDouble(key),
                ServerDataType.Bool => values.GetBool(key),
                ServerDataType.UtfString => values.GetUtfString(key),
                ServerDataType.ServerObject => values.GetServerObject(key),
                ServerDataType.ServerArray => values.GetServerArray(key),
                _ => null,
            };
            if (value is not null)
            {
                yield return (key, value);
            }
        }
    }

    public static List<string> Strings(ServerArray? array)
    {
        var strings = new List<string>();
        for (var i = 0; i < (array?.Size ?? 0); i++)
        {
            // Null texts are left out, so the list can be shorter than the array.
            if (array!.GetUtfString(i) is { } text)
            {
                strings.Add(text);
            }
        }
        return strings;
    }
}
