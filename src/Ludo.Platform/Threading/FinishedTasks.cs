namespace Platform.Threading;

/// <summary>The value of a task that has already finished, read without any chance of blocking.</summary>
public static class FinishedTasks
{
    /// <summary>The result of <paramref name="task"/>, which must have completed successfully.</summary>
    /// <exception cref="InvalidOperationException">The task is still running, failed or was cancelled.</exception>
    public static T ResultOf<T>(this Task<T> task)
    {
        if (!task.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException("The task has not completed successfully; its result would block or throw.");
        }
        // The one place a result is read directly: the check above means it never waits.
#pragma warning disable RS0030
        return task.Result;
#pragma warning restore RS0030
    }
}
