using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;

namespace Ludo.EndToEnd.Tests.Table;

/// <summary>
/// A protocol-level player filling a seat beside the real client: on a task of its own it rolls when the
/// server enables its die and moves the first token offered, until the hand's result.
/// </summary>
public sealed class ProtocolSeat : IAsyncDisposable
{
    private readonly RunningServer _server;
    private Func<Frame, bool>? _awaiting;

    private ProtocolSeat(RunningServer server, TableClient player)
    {
        _server = server;
        Player = player;
    }

    /// <summary>Touch only after <see cref="Playing"/> has ended: the seat's task reads into it until then.</summary>
    public TableClient Player { get; }

    public string UserId => Player.UserId;

    /// <summary>The seat's play, ending with the result notification.</summary>
    public Task<ServerObject> Playing { get; private set; } = Task.FromResult(new ServerObject());

    public static async Task<ProtocolSeat> SignInAsync(RunningServer server, string name) =>
        new(server, await TableClient.SignInAsync(server, name));

    public async Task JoinPublicAsync(int boot, int seats)
    {
        await Player.JoinPublicAsync(boot, seats);
        await TakeSeatAsync();
    }

    public async Task JoinPrivateAsync(string code)
    {
        await Player.JoinPrivateAsync(code, create: false);
        await TakeSeatAsync();
    }

    /// <summary>Starts playing; with <paramref name="runsCountDown"/> the seat moves the server's clock through the count-down when it begins.</summary>
    public void Play(bool runsCountDown) => Playing = Task.Run(() => PlayAsync(runsCountDown));

    public ValueTask DisposeAsync() => Player.DisposeAsync();

    /// <summary>Seated, the player tells its character as the game does: the others' tables show nobody without one.</summary>
    private async Task TakeSeatAsync()
    {
        await Player.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && Player.Room is not null);
        await Player.Client.SendAsync(FrameKind.SetUserVariables, new ServerObject()
            .PutServerObject(FrameKeys.Variables, new ServerObject().PutUtfString("characterName", "Boy")));
    }

    private async Task<ServerObject> PlayAsync(bool runsCountDown)
    {
        var countedDown = false;
        while (true)
        {
            var frame = await Player.NextAsync();
            if (TableClient.IsResponse(frame, "notification") && frame.Body.GetServerObject(FrameKeys.Parameters) is { } note)
            {
                var phase = note.GetUtfString("game-state");
                if (phase == "CountDown" && runsCountDown && !countedDown)
                {
                    countedDown = true;
                    for (var second = 0; second < 5; second++)
                    {
                        _server.Clock.Advance(TimeSpan.FromSeconds(1));
                    }
                }
                if (phase == "Result")
                {
                    return note;
                }
            }
            if (_awaiting is { } awaited && !awaited(frame))
            {
                continue;
            }
            _awaiting = null;
            await ActAsync();
        }
    }

    /// <summary>The seat's step when one is due; then it waits for the server's answer to it before acting again.</summary>
    private async Task ActAsync()
    {
        var mine = Player.Mine;
        if (!mine.GetBool("turn"))
        {
            return;
        }
        if (mine.GetBool("enableRoll"))
        {
            _awaiting = frame => IsMyUpdate(frame, out var changed) && changed.ContainsKey("diceRoll");
            await Player.RollAsync();
        }
        else if (Player.HintedTokens() is [var first, ..])
        {
            _awaiting = frame => IsMyUpdate(frame, out var changed) && changed.ContainsKey("tokens") && !changed.ContainsKey("rollDice");
            await Player.MoveAsync(first);
        }
    }

    private bool IsMyUpdate(Frame frame, out ServerObject changed)
    {
        changed = frame.Body.GetServerObject(FrameKeys.Variables) ?? new ServerObject();
        return frame.Kind == FrameKind.UserVariablesUpdate && frame.Body.GetUtfString(FrameKeys.User) == UserId;
    }
}
