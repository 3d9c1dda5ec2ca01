/*
 * Runs particle systems on a headless host and checks their movement, burst timing and clean-up.
 * Everything depends on the steps given to the host, so the expected counts and positions follow
 * from the step lengths. Homing shows how game code steers particles: it reads them into a buffer,
 * changes them there and writes them back on each update.
 */
using System.Numerics;
using Platform;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scenes;

namespace Ludo.Platform.Tests.Effects;

public sealed class ParticleTests
{
    /// <summary>Steers every live particle so that it arrives at the target as its life runs out.</summary>
    private sealed class Homing : Behaviour
    {
        private readonly Particle[] _buffer = new Particle[1000];
        public ParticleSystem? system;
        public Vector3 target;
        public List<(Vector3 Position, float Remaining)> lastSeen = [];

        protected override void Update()
        {
            var count = system!.GetParticles(_buffer);
            lastSeen.Clear();
            for (var i = 0; i < count; i++)
            {
                ref var particle = ref _buffer[i];
                // Covers the share deltaTime / RemainingLifetime of the gap. With 0.04 left and a
                // step of 0.02 it moves half the way, and with 0.02 left the whole way. It divides
                // by the remaining life, so it relies on live particles having some left.
                particle.Position += (target - particle.Position) / particle.RemainingLifetime * Time.deltaTime;
                lastSeen.Add((particle.Position, particle.RemainingLifetime));
            }
            // The changes were made in the buffer and have to be handed back to the system.
            system.SetParticles(_buffer, count);
        }
    }

    [Fact]
    public void Homed_particles_reach_the_target_as_their_life_ends()
    {
        using var host = new HeadlessHost();
        var emitter = new SceneObject("coins");
        emitter.Transform.Position = new Vector3(100, 600, 0);
        var system = emitter.AddComponent<ParticleSystem>(p =>
        {
            p.StartLifetime = 1f;
            p.StartSpeed = 0f;
            // Seven a second for one second gives about seven particles; the range of 6 to 8 below
            // leaves room for one more or less at the edges.
            p.EmissionRate = 7f;
            p.Looping = false;
            p.Duration = 1f;
            p.Sprite = "coin";
        });
        var target = new Vector3(640, 80, 0);
        var homing = new SceneObject("homing").AddComponent<Homing>(h =>
        {
            h.system = system;
            h.target = target;
        });
        const float Dt = 1f / 50f;
        var arrivals = new List<Vector3>();
        // 150 frames of 0.02 are 3 seconds, longer than the second of emission plus the second of
        // life, so the system must be empty at the end.
        for (var frame = 0; frame < 150; frame++)
        {
            host.Step(Dt);
            // Picks particles in their last frame, when the move should have closed the gap. The
            // factor 1.001 absorbs rounding in the remaining life.
            foreach (var seen in homing.lastSeen.Where(s => s.Remaining <= Dt * 1.001f))
            {
                arrivals.Add(seen.Position);
            }
        }

        Assert.InRange(arrivals.Count, 6, 8);
        Assert.All(arrivals, position => Assert.True(Vector3.Distance(position, target) < 0.5f, $"{position}"));
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Bursts_fire_at_their_time_and_particles_fall_under_gravity_in_canvas_coordinates()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("panel");
        parent.Transform.Position = new Vector3(300, 300, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var node = new SceneObject("stars", parent);
        var system = node.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 0;
            p.StartSpeed = 0f;
            p.StartLifetime = 2f;
            p.Gravity = new Vector2(0, 100);
            p.StartSize = 10f;
            p.Bursts.Add(new ParticleBurst(0.5f, 12));
        });
        host.Step(0.4f);
        Assert.Equal(0, system.ParticleCount);
        // The time goes from 0.4 to 0.6 and passes the burst at 0.5, so all twelve appear in one
        // step.
        host.Step(0.2f);
        Assert.Equal(12, system.ParticleCount);
        host.Step(0.5f);

        var list = host.Draw();
        Assert.Equal(12, list.Count);
        var star = list[0];
        Assert.Equal(DrawKind.Sprite, star.Kind);
        Assert.Equal("star", star.Sprite.Name);
        // The parent's scale of 2 does not enlarge the particles, nor does it stretch their fall
        // below.
        Assert.Equal(10f, star.Width);
        Assert.Equal(300f - 5f, star.X, 3);
        // The last step of 0.5 first raises the speed to 100 * 0.5 = 50 and then moves by 50 * 0.5
        // = 25. The 5 is half the size, as the command gives the corner and not the centre.
        Assert.Equal(300f + 100f * 0.5f * 0.5f - 5f, star.Y, 3);
    }

    [Fact]
    public void A_stopped_system_with_destroy_as_stop_action_removes_its_object_once_its_particles_died()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("effect");
        var system = node.AddComponent<ParticleSystem>(p =>
        {
            p.StartLifetime = 0.5f;
            p.EmissionRate = 20;
            p.StopAction = ParticleStopAction.Destroy;
        });
        host.RunFor(1, 0.1f);
        system.Stop();
        // Particles born just before Stop live for 0.5, so some remain after 0.4 and the object
        // must stay. The next 0.2 outlasts them.
        host.RunFor(0.4, 0.1f);
        Assert.False(node.IsDestroyed);

        host.RunFor(0.2, 0.1f);

        Assert.True(node.IsDestroyed);
    }
}
