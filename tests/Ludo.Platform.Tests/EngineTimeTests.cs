/*
 * Checks how waits on engine time behave when frames are stepped by hand: when they resume, in
 * which frame and on which thread. A test starts a local async function, which runs at once up to
 * its first wait, then steps the host and looks at the variables the function has set. The
 * returned task is mostly discarded, so a failure inside it shows only as a variable that did not
 * change. Engine time moves only in Step and the Run methods.
 */
using Platform;
using Platform.Logging;

namespace Ludo.Platform.Tests;

public sealed class EngineTimeTests
{
    [Fact]
    public void An_async_delay_resumes_only_once_its_engine_time_has_passed()
    {
        using var host = new HeadlessHost();
        // Minus one marks "not resumed", as zero is a possible time.
        var resumedAt = -1.0;
        var resumedOnFrame = -1;
        _ = WaitThenRecord();

        host.Step(1.99f);
        Assert.Equal(-1.0, resumedAt);
        host.Step(0.02f);
        // The wait ends in the first frame at or past 2 seconds, so the code sees that frame's
        // time, 1.99 + 0.02 = 2.01, and not 2.
        Assert.Equal(2.01, resumedAt, 3);
        Assert.Equal(2, resumedOnFrame);

        async Task WaitThenRecord()
        {
            await Time.Delay(2f);
            resumedAt = Time.timeAsDouble;
            resumedOnFrame = Time.frameCount;
        }
    }

    [Fact]
    public void A_delay_reached_exactly_by_many_small_frames_resumes_in_the_frame_that_reaches_it()
    {
        using var host = new HeadlessHost();
        var resumedFrame = 0;
        _ = Wait();

        // Sixty additions of a rounded 1/60 need not give exactly 1, yet the wait must end in
        // frame 60 and not slip to 61.
        host.RunFrames(59, 1f / 60f);
        Assert.Equal(0, resumedFrame);
        host.RunFrames(1, 1f / 60f);
        Assert.Equal(60, resumedFrame);

        async Task Wait()
        {
            await Time.Delay(1f);
            resumedFrame = Time.frameCount;
        }
    }

    [Fact]
    public void Task_continuations_started_between_frames_run_on_the_ticking_thread_inside_a_frame()
    {
        using var host = new HeadlessHost(installSynchronizationContext: true);
        var tickThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var inFrame = new List<bool>();
        var ticking = false;
        var task = Chain();

        for (var i = 0; i < 5; i++)
        {
            // Record copies this flag, so a continuation that ran between two steps would add
            // false.
            ticking = true;
            host.Step(0.5f);
            ticking = false;
        }

        // If the chain failed or stalled, the message shows its exception or its status.
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? task.Status.ToString());
        Assert.Equal([tickThread, tickThread, tickThread], threads);
        Assert.All(inFrame, Assert.True);

        async Task Chain()
        {
            // AsTask turns the wait into an ordinary Task, whose await resumes through the current
            // SynchronizationContext. That is why this host is asked to install one.
            await Time.Delay(0.5f).AsTask();
            Record();
            await Time.NextFrame();
            Record();
            await Time.Delay(0.25f);
            Record();
        }

        void Record()
        {
            threads.Add(Environment.CurrentManagedThreadId);
            inFrame.Add(ticking);
        }
    }

    [Fact]
    public void Next_frame_means_the_next_tick_and_zero_delay_never_resumes_in_its_own_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        _ = Waits();
        host.Step(0.1f);
        host.Step(0.1f);
        host.Step(0.1f);
        host.Step(0.1f);

        // Each wait begins in the frame where the last one ended and takes one more frame, even
        // the delay of zero. The fourth step shows that nothing is added after that.
        Assert.Equal([1, 2, 3], frames);

        async Task Waits()
        {
            await Time.NextFrame();
            frames.Add(Time.frameCount);
            await Time.Delay(0f);
            frames.Add(Time.frameCount);
            await Time.NextFrame();
            frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void A_cancelled_delay_ends_with_cancellation_on_the_main_thread_and_never_resumes_normally()
    {
        using var host = new HeadlessHost();
        using var cancellation = new CancellationTokenSource();
        var outcome = "pending";
        _ = Wait();

        host.Step(1f);
        cancellation.Cancel();
        // Cancel must not run the waiting code inside the call; the outcome changes only in the
        // next step, even one of zero length.
        Assert.Equal("pending", outcome);
        host.Step(0f);
        Assert.Equal("cancelled", outcome);
        // Passes the original 3-second deadline, where a timer left in place would have resumed
        // the wait.
        host.Step(5f);
        Assert.Equal("cancelled", outcome);

        async Task Wait()
        {
            try
            {
                await Time.Delay(3f, cancellation.Token);
                outcome = "resumed";
            }
            catch (OperationCanceledException)
            {
                outcome = "cancelled";
            }
        }
    }

    [Fact]
    public void Time_scale_speeds_up_engine_time_and_waits_alike()
    {
        using var host = new HeadlessHost();
        host.Engine.Clock.TimeScale = 10f;
        var resumed = false;
        _ = Wait();

        // Scaled by 10 this is 1.9 seconds, short of the 2 awaited; the next step brings it to
        // 2.1, while unscaled time stands at 0.21.
        host.Step(0.19f);
        Assert.False(resumed);
        host.Step(0.02f);
        Assert.True(resumed);
        Assert.Equal(2.1, host.Engine.Clock.TimeAsDouble, 3);
        Assert.Equal(0.21, host.Engine.Clock.UnscaledTimeAsDouble, 3);

        async Task Wait()
        {
            await Time.Delay(2f);
            resumed = true;
        }
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_frame_goes_on()
    {
        using var capture = Log.BeginCapture();
        using var host = new HeadlessHost();
        var later = false;
        // The failing action is posted first, so the second one runs only if the error does not
        // end the queue. A single step has to handle both.
        host.Engine.MainThread.Post(() => throw new InvalidOperationException("boom"));
        host.Engine.MainThread.Post(() => later = true);

        host.Step(0.1f);

        Assert.True(later);
        Assert.Contains(capture.Lines, line => line.Message.Contains("boom"));
    }

    [Fact]
    public void Run_for_ends_exactly_on_the_requested_time()
    {
        using var host = new HeadlessHost();
        host.RunFor(1.0, 0.3f);
        Assert.Equal(1.0, host.Engine.Clock.TimeAsDouble, 6);
        // The frames are 0.3, 0.3, 0.3 and a last one cut to 0.1.
        Assert.Equal(4, host.Engine.Clock.FrameCount);
    }

    [Fact]
    public void A_wait_started_on_another_thread_resumes_on_the_ticking_thread()
    {
        using var host = new HeadlessHost();
        var tickThread = Environment.CurrentManagedThreadId;
        var engine = host.Engine;
        var resumedOn = 0;
        var worker = new Thread(() => _ = WaitOnEngine());
        worker.Start();
        // Join makes sure the timer is registered before it is counted and before the clock moves.
        worker.Join();
        Assert.Equal(1, engine.MainThread.PendingTimers);

        host.Step(0.6f);

        Assert.Equal(tickThread, resumedOn);

        async Task WaitOnEngine()
        {
            // The wait goes through the captured engine, so the worker thread does not depend on
            // which engine the static Time would find.
            await engine.MainThread.Delay(0.5f);
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public async Task An_async_test_can_await_its_own_tasks_while_a_host_is_alive()
    {
        using var host = new HeadlessHost();
        var resumed = false;
        _ = Wait();

        // This host was made without a synchronization context, so ordinary awaits must complete
        // without it. If they were queued to the host, they would wait for the Step that comes
        // after them and the test would hang.
        await Task.Delay(10);
        await Task.Yield();
        host.Step(1f);

        Assert.True(resumed);

        async Task Wait()
        {
            await Time.Delay(0.5f);
            resumed = true;
        }
    }
}
