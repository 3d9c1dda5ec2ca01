using System.Diagnostics;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;

namespace Ludo.EndToEnd.Tests.Faults;

/// <summary>
/// Plays a running hand by what one seated player (the observer, over the bare protocol) sees of the table: whoever
/// is due rolls when the die is enabled and moves the first offered token, and each step's time from the command to
/// the update that answers it is kept.
/// </summary>
/// <param name="players">The seated players' user ids, the observer's among them.</param>
/// <param name="send">Sends a player's command ("control.roll_dice" or "control.move_token" with its parameters).</param>
/// <param name="pump">Runs while the observer waits, for a player whose frames need running (the client library's).</param>
/// <param name="think">A pause before each command, as a player takes: a table played at machine speed passes the message limit.</param>
internal sealed class HandDriver(TableClient observer, IReadOnlyList<string> players, Func<string, string, ServerObject, Task> send, Action? pump = null, TimeSpan think = default)
{
    private readonly List<TimeSpan> _steps = [];

    public IReadOnlyList<TimeSpan> StepTimes => _steps;

    public static HandDriver OfTableClients(TableClient observer, IReadOnlyList<TableClient> seated, TimeSpan think) => new(
        observer,
        [.. seated.Select(player => player.UserId)],
        (userId, command, parameters) => seated.First(player => player.UserId == userId).SendAsync(command, parameters),
        think: think);

    /// <summary>Plays <paramref name="count"/> steps, each a roll or a move.</summary>
    public async Task PlayStepsAsync(int count)
    {
        for (var step = 0; step < count; step++)
        {
            string? due;
            while ((due = Due()) is null)
            {
                await observer.NextAsync();
                pump?.Invoke();
            }
            await StepAsync(due);
        }
    }

    /// <summary>Plays until the result, at most <paramref name="mostSteps"/> steps.</summary>
    /// <returns>The winner's user id.</returns>
    public async Task<string?> PlayToResultAsync(int mostSteps)
    {
        while (_steps.Count < mostSteps)
        {
            if (Due() is { } due)
            {
                await StepAsync(due);
                continue;
            }
            var frame = await observer.NextAsync();
            pump?.Invoke();
            if (TableClient.IsResponse(frame, "notification") && frame.Body.GetServerObject(FrameKeys.Parameters)!.GetUtfString("game-state") == "Result")
            {
                return Winner();
            }
        }
        throw new InvalidOperationException($"No result after {mostSteps} steps.");
    }

    public string? Winner() => players.FirstOrDefault(userId => observer.VariablesOf(userId).GetBool("winner"));

    private string? Due() => players.FirstOrDefault(userId =>
        observer.VariablesOf(userId) is var variables && variables.GetBool("turn") && (variables.GetBool("enableRoll") || Hinted(userId).Count > 0));

    private async Task StepAsync(string userId)
    {
        var roll = observer.VariablesOf(userId).GetBool("enableRoll");
        var parameters = roll ? new ServerObject() : new ServerObject().PutInt("token_number", Hinted(userId)[0]);
        if (think > TimeSpan.Zero)
        {
            await Task.Delay(think);
        }
        var clock = Stopwatch.StartNew();
        await send(userId, roll ? "control.roll_dice" : "control.move_token", parameters);
        pump?.Invoke();
        await observer.WaitForAsync(frame => frame.Kind == FrameKind.UserVariablesUpdate
            && frame.Body.GetUtfString(FrameKeys.User) == userId
            && frame.Body.GetServerObject(FrameKeys.Variables) is { } changed
            && changed.ContainsKey(roll ? "diceRoll" : "tokens"));
        _steps.Add(clock.Elapsed);
        pump?.Invoke();
    }

    private List<int> Hinted(string userId)
    {
        var hinted = new List<int>();
        var tokens = observer.VariablesOf(userId).GetServerArray("tokens");
        for (var i = 0; i < (tokens?.Size ?? 0); i++)
        {
            if (tokens!.GetServerObject(i)!.GetBool("hint"))
            {
                hinted.Add(tokens.GetServerObject(i)!.GetInt("id"));
            }
        }
        return hinted;
    }
}
