/*
 * Renders a server object or array as one line of text for logs. Each Write overload creates a
 * StringBuilder and passes it down through the Append overloads, which call each other for nested
 * values and add to that same builder in order. Masking is decided in the object overload, the one
 * place where a key is known.
 */
using System.Globalization;
using System.Text;

namespace Ludo.Protocol;

/// <summary>
/// The one-line readable form of server objects and arrays used in logs: keys and strings escaped, the
/// value of every key that names a secret masked whatever its type.
/// </summary>
internal static class ServerText
{
    public static string Write(ServerObject obj)
    {
        var text = new StringBuilder();
        Append(text, obj);
        return text.ToString();
    }

    public static string Write(ServerArray array)
    {
        var text = new StringBuilder();
        Append(text, array);
        return text.ToString();
    }

    private static void Append(StringBuilder text, ServerObject obj)
    {
        text.Append('{');
        var first = true;
        foreach (var (key, value) in obj.Entries)
        {
            if (!first)
            {
                text.Append(", ");
            }
            first = false;
            text.Append(LogText.Escape(key)).Append(": ");
            // Tests the raw key, not its escaped form. A secret key hides the type prefix too, and
            // a nested object or array under it is not walked at all.
            if (LogText.IsSecretName(key))
            {
                text.Append(LogText.Masked);
            }
            else
            {
                Append(text, value);
            }
        }
        text.Append('}');
    }

    private static void Append(StringBuilder text, ServerArray array)
    {
        text.Append('[');
        for (var i = 0; i < array.Values.Count; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }
            // Elements have no key to test, so a plain string here is shown; objects inside the
            // array still mask by their own keys.
            Append(text, array.Values[i]);
        }
        text.Append(']');
    }

    /// <summary>
    /// Scalars get a type prefix, while nested containers are recognisable by their brackets. A
    /// default ServerValue has type Int and prints as "(int) 0".
    /// </summary>
    private static void Append(StringBuilder text, ServerValue value)
    {
        switch (value.Type)
        {
            case ServerDataType.Int:
                text.Append("(int) ").Append(value.AsInt.ToString(CultureInfo.InvariantCulture));
                break;
            case ServerDataType.Long:
                text.Append("(long) ").Append(value.AsLong.ToString(CultureInfo.InvariantCulture));
                break;
            case ServerDataType.Double:
                // The invariant culture keeps the decimal point, so 1.5 does not become "1,5", and
                // "R" gives digits that parse back to the same double.
                text.Append("(double) ").Append(value.AsDouble.ToString("R", CultureInfo.InvariantCulture));
                break;
            case ServerDataType.Bool:
                text.Append("(bool) ").Append(value.AsBool ? "true" : "false");
                break;
            case ServerDataType.UtfString:
                text.Append("(string) ").Append(LogText.Quote(value.AsUtfString));
                break;
            case ServerDataType.ServerObject:
                Append(text, value.AsObject!);
                break;
            case ServerDataType.ServerArray:
                Append(text, value.AsArray!);
                break;
        }
    }
}
