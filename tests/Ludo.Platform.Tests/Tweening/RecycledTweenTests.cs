/*
 * Checks that tweens marked with Recycle behave like new ones when they are used again. Each test
 * steps a HeadlessHost by hand, lets a first tween or walk end by completing, by being killed or
 * by losing its object, and then starts another to see that nothing of the first shows through.
 * Walk builds the sequence for two of the tests, and a Counter passed along as state records its
 * callbacks.
 */
using System.Numerics;
using Ludo.Testing;
using Platform;
using Platform.Scenes;
using Platform.Tweening;

namespace Ludo.Platform.Tests.Tweening;

public sealed class RecycledTweenTests
{
    /// <summary>
    /// Static lambdas capture nothing and get the counter as state. A capturing lambda would
    /// allocate on each walk and break the zero-byte check.
    /// </summary>
    private static readonly Action<object> s_countArrival = static state => ((Counter)state).Arrivals++;
    private static readonly Action<object> s_countStep = static state => ((Counter)state).Steps++;

    private sealed class Counter
    {
        public int Arrivals;
        public int Steps;
    }

    /// <summary>A walk like a token's: a recycled sequence of position and scale tweens with callbacks that carry a state.</summary>
    private static void Walk(Transform transform, Counter counter, int squares)
    {
        var walk = Tween.Sequence().SetLink(transform.Owner).Recycle();
        for (var i = 0; i < squares; i++)
        {
            walk.Append(transform.TweenPosition(new Vector3(i + 1, 0, 0), 0.1f));
            // Starts together with the move of the same square. For i = 2 the move runs from 0.2
            // to 0.3 s, the scale from 0.2 to 0.25 s, and the callback lands at 0.3 s.
            walk.Insert(i * 0.1f, transform.TweenScale(1.2f, 0.05f));
            walk.AppendCallback(s_countStep, counter);
        }
        walk.SetEase(Ease.Linear).OnComplete(s_countArrival, counter);
    }

    [Fact]
    public void Recycled_walks_play_like_new_ones_and_allocate_nothing_once_the_pool_holds_them()
    {
        using var host = new HeadlessHost();
        var token = new SceneObject("token");
        var counter = new Counter();
        // This unmeasured walk fills the pool. It lasts 0.6 s, so the one-second step ends it.
        Walk(token.Transform, counter, squares: 6);
        host.Step(1f);
        Assert.Equal((1, 6), (counter.Arrivals, counter.Steps));

        var allocated = AllocationProbe.BytesAllocatedBy(() =>
        {
            for (var walk = 0; walk < 50; walk++)
            {
                token.Transform.Position = Vector3.Zero;
                Walk(token.Transform, counter, squares: 6);
                // 40 frames of 1/60 s make about 0.67 s, longer than the 0.6 s walk, so each walk
                // has ended before the next one starts.
                for (var frame = 0; frame < 40; frame++)
                {
                    host.Step(1f / 60f);
                }
            }
        });

        Assert.Equal(0, allocated);
        // One walk before the measurement and 50 in it give 51 arrivals and 51 * 6 = 306 steps.
        Assert.Equal((51, 306), (counter.Arrivals, counter.Steps));
        Assert.Equal(new Vector3(6, 0, 0), token.Transform.Position);
    }

    [Fact]
    public void A_recycled_tween_killed_with_its_target_is_reused_fresh_without_its_old_callbacks_or_settings()
    {
        using var host = new HeadlessHost();
        var token = new SceneObject("token");
        var counter = new Counter();
        token.Transform.TweenPosition(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetLoops(3).OnComplete(s_countArrival, counter).Recycle();
        // Past the 0.5 s delay, so the tween is killed while it plays, with its delay, loops and
        // callback still set.
        host.Step(0.6f);
        Tween.Kill(token.Transform);
        host.Step(0.1f);

        token.Transform.Position = Vector3.Zero;
        token.Transform.TweenPosition(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear).Recycle();
        // Half of the second brings y to 2. A delay left over from the killed tween would still
        // hold it at 0.
        host.Step(0.5f);

        Assert.Equal(new Vector3(0, 2, 0), token.Transform.Position);
        host.Step(0.5f);
        Assert.Equal(new Vector3(0, 4, 0), token.Transform.Position);
        Assert.Equal(0, counter.Arrivals);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_recycled_walk_of_a_destroyed_object_never_calls_back_and_its_tweens_serve_the_next_walk()
    {
        using var host = new HeadlessHost();
        var gone = new SceneObject("gone");
        var counter = new Counter();
        Walk(gone.Transform, counter, squares: 3);
        // Stops before the first callback at 0.1 s, so a single counted step would mean that the
        // walk had played on after its object was destroyed.
        host.Step(0.05f);
        SceneObject.Destroy(gone);
        host.Step(0f);
        host.Step(1f);
        Assert.Equal((0, 0), (counter.Arrivals, counter.Steps));

        var token = new SceneObject("token");
        Walk(token.Transform, counter, squares: 3);
        host.Step(1f);

        Assert.Equal((1, 3), (counter.Arrivals, counter.Steps));
        Assert.Equal(new Vector3(3, 0, 0), token.Transform.Position);
    }
}
