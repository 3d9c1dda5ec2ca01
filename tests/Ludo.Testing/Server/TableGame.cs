using Ludo.GameServer.Store;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Testing.Server;

/// <summary>Players seated at one table of a running server, and a loop that plays their hand by the rules the server offers.</summary>
public sealed class TableGame(RunningServer server, List<TableClient> players) : IAsyncDisposable
{
    public List<TableClient> Players { get; } = players;

    /// <summary>The first player, whose view of the table the loop follows.</summary>
    public TableClient Observer => Players[0];

    /// <summary>Every "diceRoll" published, in order, with the player who rolled.</summary>
    public List<(string UserId, string Roll)> Rolls { get; } = [];

    /// <summary>
    /// The server's settings for a table test: its clock stands still unless the test moves it, so the
    /// message rate limit, which counts per second of that clock, is raised for players who play at once.
    /// </summary>
    public static Dictionary<string, string?> Settings(params (string Key, string Value)[] more)
    {
        var settings = new Dictionary<string, string?> { ["GameServer:MessagesPerSecond"] = "1000000" };
        foreach (var (key, value) in more)
        {
            settings[key] = value;
        }
        return settings;
    }

    public IHandPots Pots => server.App.Services.GetRequiredService<IHandPots>();

    /// <summary>Signs in <paramref name="count"/> players who join a public table of that fee and size, in order.</summary>
    public static async Task<TableGame> SeatAsync(RunningServer server, int count, int boot = 100)
    {
        var players = new List<TableClient>();
        for (var i = 0; i < count; i++)
        {
            var player = await TableClient.SignInAsync(server, $"Player{i}");
            await player.JoinPublicAsync(boot, count);
            await player.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && player.Room is not null);
            players.Add(player);
        }
        return new TableGame(server, players);
    }

    /// <summary>Waits for the count-down, lets it run out and waits for the first turn.</summary>
    public async Task CountDownAsync()
    {
        await Observer.WaitForPhaseAsync("CountDown");
        for (var second = 0; second < 5; second++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        await Observer.WaitForPhaseAsync("Running");
        await WaitForDueAsync();
    }

    /// <summary>Reads the observer's frames until some player's step is due.</summary>
    public async Task<TableClient> WaitForDueAsync()
    {
        while (Due() is null)
        {
            await Observer.NextAsync();
        }
        return Due()!;
    }

    /// <summary>
    /// Plays until the result, each player rolling when the server enables its die and moving the first token
    /// it offers; <paramref name="beforeAction"/> may act for a player instead (true) before the loop does, and
    /// <paramref name="noneDue"/> may act (true) while none of these players has a step due, for a player seated
    /// some other way.
    /// </summary>
    /// <returns>The result notification.</returns>
    public async Task<ServerObject> PlayToResultAsync(Func<TableClient, Task<bool>>? beforeAction = null, Func<Task<bool>>? noneDue = null)
    {
        while (true)
        {
            if (Due() is null && noneDue is not null && await noneDue())
            {
                continue;
            }
            if (Due() is { } player)
            {
                if (beforeAction is not null && await beforeAction(player))
                {
                    continue;
                }
                if (Observer.VariablesOf(player.UserId).GetBool("enableRoll"))
                {
                    await player.RollAsync();
                    var roll = await Observer.WaitForUserUpdateAsync(player.UserId, "diceRoll");
                    Rolls.Add((player.UserId, roll.GetUtfString("diceRoll")!));
                }
                else
                {
                    await player.MoveAsync(Hinted(player.UserId)[0]);
                    await Observer.WaitForAsync(frame => frame.Kind == FrameKind.UserVariablesUpdate
                        && frame.Body.GetUtfString(FrameKeys.User) == player.UserId
                        && frame.Body.GetServerObject(FrameKeys.Variables) is { } changed && changed.ContainsKey("tokens") && !changed.ContainsKey("rollDice"));
                }
                continue;
            }
            var frame = await Observer.NextAsync();
            if (TableClient.IsResponse(frame, "notification") && frame.Body.GetServerObject(FrameKeys.Parameters)!.GetUtfString("game-state") == "Result")
            {
                return frame.Body.GetServerObject(FrameKeys.Parameters)!;
            }
        }
    }

    /// <summary>The player whose step is due as the observer sees the table: a roll when enabled, else a move when tokens are offered.</summary>
    public TableClient? Due()
    {
        foreach (var player in Players)
        {
            var variables = Observer.VariablesOf(player.UserId);
            if (variables.GetBool("turn") && (variables.GetBool("enableRoll") || Hinted(player.UserId).Count > 0))
            {
                return player;
            }
        }
        return null;
    }

    public List<int> Hinted(string userId)
    {
        var hinted = new List<int>();
        var tokens = Observer.VariablesOf(userId).GetServerArray("tokens");
        for (var i = 0; i < (tokens?.Size ?? 0); i++)
        {
            if (tokens!.GetServerObject(i)!.GetBool("hint"))
            {
                hinted.Add(tokens.GetServerObject(i)!.GetInt("id"));
            }
        }
        return hinted;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var player in Players)
        {
            await player.DisposeAsync();
        }
    }
}
