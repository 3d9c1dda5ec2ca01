/*
 * Checks that a task handed to Forget reports a failure as one error line built from the given
 * name and the exception's message, while success and cancellation write no error line. Both tests
 * open a log capture before they call Forget and read the lines back from it, one for work that
 * fails later and one for work that has already ended.
 */
using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Threading;

namespace Ludo.Platform.Tests;

public sealed class TaskFailuresTests
{
    private static async Task FailsAfter(Task gate)
    {
        await gate.ConfigureAwait(false);
        throw new InvalidOperationException("the clip is gone");
    }

    [Fact]
    public async Task Work_that_fails_later_on_a_thread_without_a_synchronization_context_is_logged_once_by_name()
    {
        using var log = Log.BeginCapture();
        var gate = new TaskCompletionSource();

        await Task.Run(() =>
        {
            Assert.Null(SynchronizationContext.Current);
            FailsAfter(gate.Task).Forget("The delayed sound");
        });
        Assert.Empty(log.Lines);
        // Setting the result on a pool thread lets the waiting method resume and throw away from
        // the test's own thread.
        await Task.Run(gate.SetResult);

        // The line may arrive after SetResult has returned, so the loop polls for it. After ten
        // seconds it gives up, and Assert.Single fails instead of the test hanging.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (log.Lines.Count == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Yield();
        }
        var line = Assert.Single(log.At(LogLevel.Error));
        Assert.Equal("The delayed sound failed: the clip is gone", line.Message);
        Assert.IsType<InvalidOperationException>(line.Exception);
    }

    public static TheoryData<string, Func<Task>, int> Ends => new()
    {
        { "already failed", () => Task.FromException(new TimeoutException("late")), 1 },
        { "succeeded", () => Task.CompletedTask, 0 },
        { "cancelled", () => Task.FromCanceled(new CancellationToken(canceled: true)), 0 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Work_that_has_already_ended_is_logged_only_when_it_failed(string end, Func<Task> task, int errorLines)
    {
        using var log = Log.BeginCapture();

        task().Forget(end);

        Assert.Equal(errorLines, log.At(LogLevel.Error).Count);
    }
}
