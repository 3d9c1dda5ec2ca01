using Common;
using Lobby;

namespace Ludo.Fuzzing.Targets;

/// <summary>
/// The client's reader of the JSON rows a response carries (daily tasks, owned items, leaderboard rows): whatever
/// the server sends, it gives a list, never an exception, and never a missing row.
/// </summary>
internal sealed class ResponseRowsTarget : IFuzzTarget
{
    public string Name => "rows";

    public void Run(ReadOnlySpan<byte> input)
    {
        if (input.IsEmpty)
        {
            return;
        }
        var text = FuzzText.From(input[0], input[1..]);
        var rows = ((input[0] >> 1) % 3) switch
        {
            0 => BaseResponse.ReadList<DailyTask>(text).Cast<object>().ToList(),
            1 => BaseResponse.ReadList<OwnedItem>(text).Cast<object>().ToList(),
            _ => BaseResponse.ReadList<PlayerDetailsVM>(text).Cast<object>().ToList(),
        };
        if (rows.Contains(null!))
        {
            throw new FuzzFinding("A list of rows holds a null row.");
        }
    }
}
