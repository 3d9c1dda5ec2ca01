/*
 * Pins the frame in which a routine starts, resumes and ends. The bodies are local iterators that
 * write into captured variables; the test steps a headless host by hand and then reads those
 * variables. Starting a routine runs its body at once up to the first yield, so the expected
 * counts include one step made before any frame.
 */
using System.Collections;
using Platform;
using Platform.Scenes;
using Platform.Threading;

namespace Ludo.Platform.Tests;

public sealed class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void Wait_for_seconds_resumes_at_the_first_frame_past_its_time()
    {
        using var host = new HeadlessHost();
        var marks = new List<double>();
        host.Engine.Routines.Start(Body());

        host.Step(0.29f);
        // The only mark is the one made inside Start, at time 0; 0.29 s is still short of the 0.3
        // s wait.
        Assert.Equal([0.0], marks);
        host.Step(0.02f);
        Assert.Equal(2, marks.Count);
        Assert.Equal(0.31, marks[1], 3);

        IEnumerator Body()
        {
            marks.Add(Time.timeAsDouble);
            yield return new WaitForSeconds(0.3f);
            marks.Add(Time.timeAsDouble);
        }
    }

    [Fact]
    public void Yielding_null_waits_exactly_one_frame_and_nested_routines_run_in_line()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        host.Engine.Routines.Start(Outer());

        host.RunFrames(5, 0.1f);

        // Outer notes 0 on start and 1 after its yield. Inner begins in that same frame, noting 1,
        // then 2. When Inner ends in frame 3, Outer goes on in that frame too and notes 3.
        Assert.Equal([0, 1, 1, 2, 3], frames);

        IEnumerator Outer()
        {
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
            yield return Inner();
            frames.Add(Time.frameCount);
        }

        IEnumerator Inner()
        {
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void A_stopped_routine_never_runs_again_and_a_waiting_routine_sees_it_end()
    {
        using var host = new HeadlessHost();
        var steps = 0;
        var waiterDone = false;
        var ticking = host.Engine.Routines.Start(Ticking());
        host.Engine.Routines.Start(Waiter());

        host.RunFrames(3, 0.1f);
        ticking.Stop();
        host.RunFrames(3, 0.1f);

        // One step on start plus one in each of the three frames before Stop; the three frames
        // after it add none.
        Assert.Equal(4, steps);
        Assert.False(ticking.IsRunning);
        Assert.True(waiterDone);

        IEnumerator Ticking()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        IEnumerator Waiter()
        {
            yield return ticking;
            waiterDone = true;
        }
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void A_routine_ends_when_its_owner_is_destroyed_or_deactivated(bool destroy, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Host>();
        var steps = 0;
        var routine = owner.StartRoutine(Counting());
        // Brings steps to 3: one on start, two from these frames. Destroying then allows one more,
        // giving 4, while deactivating allows none.
        host.RunFrames(2, 0.1f);

        if (destroy)
        {
            SceneObject.Destroy(owner.SceneObject);
        }
        else
        {
            owner.SceneObject.SetActive(false);
        }
        host.RunFrames(3, 0.1f);

        // A destroy lands at the end of the frame, so the routine still gets that frame.
        Assert.False(routine.IsRunning);
        Assert.Equal(expectedSteps, steps);

        IEnumerator Counting()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_the_condition_holds()
    {
        using var host = new HeadlessHost();
        var open = false;
        var resumedFrame = 0;
        host.Engine.Routines.Start(Body());

        host.RunFrames(3, 0.1f);
        open = true;
        host.RunFrames(1, 0.1f);

        // The condition is false through frames 1 to 3 and turns true between frames, so frame 4
        // is the first that can see it.
        Assert.Equal(4, resumedFrame);

        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            resumedFrame = Time.frameCount;
        }
    }
}
