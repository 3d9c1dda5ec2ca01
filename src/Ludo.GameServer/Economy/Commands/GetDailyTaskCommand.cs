/*
 * Builds the day's task list by joining the fixed tasks with the account's stored counts and
 * collected keys. It serves the client's own request and also CollectTaskRewardCommand, which
 * calls SendListAsync after each attempt on a known task.
 */
using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>Today's tasks with the player's progress from its games and actions.</summary>
public sealed class GetDailyTaskCommand(IEconomyStore store) : EconomyCommand
{
    public override string Command => "control.get_daily_task";

    public override Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken) => SendListAsync(request, cancellationToken);

    /// <summary>Sends the list as the answer to "control.get_daily_task", whichever command asked for it.</summary>
    public async Task SendListAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var today = await store.TodayAsync(request.Session.UserId, cancellationToken).ConfigureAwait(false);
        var value = JsonArrayText.Of(DailyTasks.All, (json, task) =>
        {
            // A metric with no count yet reads as 0, and a count past the target is cut to it:
            // 2500 coins won against a target of 1000 shows 1000 and completed.
            var progress = Math.Min(today.Progress.GetValueOrDefault(task.Metric), task.Target);
            json.WriteString("taskKey", task.Key);
            json.WriteString("description", task.Description);
            json.WriteNumber("progress", progress);
            json.WriteBoolean("completed", progress >= task.Target);
            json.WriteBoolean("collected", today.Collected.Contains(task.Key));
            json.WriteNumber("reward", task.Reward);
            json.WriteNumber("target", task.Target);
        });
        // Reply takes its name from this command, so the list goes out as "get_daily_task" even
        // when another command's request led here.
        Reply(request, new ServerObject().PutUtfString("value", value));
    }
}
