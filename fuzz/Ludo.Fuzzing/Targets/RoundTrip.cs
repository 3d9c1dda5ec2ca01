using Ludo.Protocol;

namespace Ludo.Fuzzing.Targets;

/// <summary>What every typed value read from outside must do: write and read back to the same value, and be loggable.</summary>
internal static class RoundTrip
{
    public static void Check(ServerObject value)
    {
        var json = value.ToJson();
        var again = ServerObject.FromJson(json).ToJson();
        if (again != json || value.DeepCopy().ToJson() != json)
        {
            throw new FuzzFinding("A typed object does not read back to itself.");
        }
        _ = value.ToString();
    }

    public static void Check(ServerArray value)
    {
        var json = value.ToJson();
        var again = ServerArray.FromJson(json).ToJson();
        if (again != json || value.DeepCopy().ToJson() != json)
        {
            throw new FuzzFinding("A typed array does not read back to itself.");
        }
        _ = value.ToString();
    }
}
