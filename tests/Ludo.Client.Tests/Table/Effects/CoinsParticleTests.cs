/*
 * Plays one flight of coins and checks in each frame that no coin is farther from the target than
 * its remaining life allows. As that life goes to zero the allowed distance shrinks to 1 unit, so
 * a coin that misses the target fails the test.
 */
using System.Numerics;
using Platform;
using Platform.Particles;
using Platform.Scenes;

namespace Ludo.Client.Tests.Table.Effects;

public sealed class CoinsParticleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_coin_is_steered_so_that_it_lands_on_the_target_as_its_life_ends()
    {
        var manager = new SceneObject("Particles").AddComponent<ParticleManager>(m => m._persistent = false);
        _host.Step(0);
        var target = new Vector3(900, 100, 0);

        var coins = manager.PlayCoinsMove(new Vector3(100, 600, 0), target, rateOverTime: 40)!;
        var system = coins.particleSystem!;
        var buffer = new Particle[1000];
        // About 1020 units at most to fly in a life of 0.8 s: the distance left shrinks with the life left.
        const float MostSpeed = 1300f;
        var seenNearEnd = 0;
        // The 120 frames cover 2 s, well over one coin's life of 0.8 s.
        for (var frame = 0; frame < 120; frame++)
        {
            _host.Step(1f / 60f);
            var count = system.GetParticles(buffer);
            for (var i = 0; i < count; i++)
            {
                var distance = Vector3.Distance(buffer[i].Position, target);
                // With 0.05 s left, for example, a coin may be at most 66 units away.
                Assert.True(distance <= buffer[i].RemainingLifetime * MostSpeed + 1f, $"a coin with {buffer[i].RemainingLifetime} s left is {distance} from the target");
                if (buffer[i].RemainingLifetime < 0.05f)
                {
                    seenNearEnd++;
                }
            }
        }

        // Without this the loop would also pass if no coin had ever appeared.
        Assert.True(seenNearEnd > 0, "some coins reached the end of their lives");
    }
}
