/*
 * Pays a daily task's reward and brings the client's task list up to date. The store decides
 * whether the task is complete and still unpaid today; this class only turns its outcome into an
 * answer. For a known task, paid or refused, the list is sent again through the shared
 * GetDailyTaskCommand.
 */
using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>Pays a completed task's reward from the server's table, once per task and day; the client's "reward" is not read.</summary>
public sealed class CollectTaskRewardCommand(IEconomyStore store, GetDailyTaskCommand list, ProfilePusher pusher) : EconomyCommand
{
    public override string Command => "control.collect_task_reward";

    public override async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var taskKey = Text(request.Parameters, "taskKey", maxLength: 64);
        var task = DailyTasks.Find(taskKey);
        // A missing or overlong key arrives as null, which matches no task, so it fails here as an
        // unknown key does.
        if (task is null)
        {
            Fail(request, new ServerObject().PutUtfString("taskKey", taskKey ?? "").PutUtfString("message", "There is no such task."));
            return;
        }
        var outcome = await store.CollectTaskAsync(request.Session.UserId, task, cancellationToken).ConfigureAwait(false);
        if (!outcome.Paid)
        {
            // Only AlreadyPaid has its own message; each other refusal reads as not completed.
            Fail(request, new ServerObject().PutUtfString("taskKey", task.Key).PutUtfString("message", outcome.Result == RewardResult.AlreadyPaid
                ? "This reward has been collected today."
                : "This task is not completed yet."));
            await list.SendListAsync(request, cancellationToken).ConfigureAwait(false);
            return;
        }
        Reply(request, new ServerObject().PutUtfString("taskKey", task.Key).PutInt("coins", task.Reward));
        await list.SendListAsync(request, cancellationToken).ConfigureAwait(false);
        // Collectable is true because a collect dialog follows for this reward.
        await pusher.PushAsync(request.Session.UserId, collectable: true, cancellationToken).ConfigureAwait(false);
        pusher.ShowCollect(request.Session, task.Reward);
    }
}
