using Platform.Logging;

namespace Platform.Threading;

/// <summary>
/// The one way to start work and not wait for it: its failure is logged once, naming the work, and
/// never ends the process or goes unseen.
/// </summary>
public static class TaskFailures
{
    /// <summary>Lets <paramref name="task"/> run on; when it fails, one error line says that <paramref name="what"/> failed.</summary>
    public static void Forget(this Task task, string what)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            LogIfFailed(task, what);
            return;
        }
        task.ContinueWith(
            static (finished, state) => LogIfFailed(finished, (string)state!),
            what,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.NotOnRanToCompletion,
            TaskScheduler.Default);
    }

    private static void LogIfFailed(Task task, string what)
    {
        // A cancelled wait (the scene closed under it) is a normal end, not a failure.
        if (task.Exception is { } failure)
        {
            var cause = failure.InnerExceptions.Count == 1 ? failure.InnerException! : failure;
            Log.Error($"{what} failed: {cause.Message}", cause);
        }
    }
}
