using Ludo.Protocol;

namespace Ludo.Fuzzing.Targets;

/// <summary>
/// The typed object and array reader on any text: a value that writes and reads back to itself, or the one
/// documented <see cref="FormatException"/>.
/// </summary>
internal sealed class TypedObjectTarget : IFuzzTarget
{
    public string Name => "object";

    public void Run(ReadOnlySpan<byte> input)
    {
        if (input.IsEmpty)
        {
            return;
        }
        var text = FuzzText.From(input[0], input[1..]);
        try
        {
            if ((input[0] & 2) == 0)
            {
                RoundTrip.Check(ServerObject.FromJson(text));
            }
            else
            {
                RoundTrip.Check(ServerArray.FromJson(text));
            }
        }
        catch (FormatException)
        {
        }
    }
}
