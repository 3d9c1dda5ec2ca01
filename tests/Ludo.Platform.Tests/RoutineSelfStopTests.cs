/*
 * Checks that a routine can stop itself from inside its own body and still start a successor, by
 * stepping a headless host past three such handovers.
 */
using System.Collections;
using Platform;
using Platform.Scenes;
using Platform.Threading;

namespace Ludo.Platform.Tests;

public sealed class RoutineSelfStopTests
{
    private sealed class Player : Behaviour
    {
        public Routine? Current;

        public int Started;

        public void Play() => Current = StartRoutine(Once());

        private IEnumerator Once()
        {
            Started++;
            yield return null;
            // What an animation does when its last frame has shown: stop what plays, start the next one.
            StopRoutine(Current);
            // Started counts runs: Play makes it 1, the next two frames 2 and 3. The third run
            // then finds 3 < 3 false, so the chain ends.
            if (Started < 3)
            {
                Play();
            }
        }
    }

    [Fact]
    public void A_routine_that_stops_itself_and_starts_its_successor_ends_cleanly()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player").AddComponent<Player>();
        host.Step(0);
        player.Play();

        host.RunFrames(6, 1f / 60f);

        Assert.Equal(3, player.Started);
        Assert.False(player.Current!.IsRunning);
    }
}
