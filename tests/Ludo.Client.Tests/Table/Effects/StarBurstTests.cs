/*
 * Checks that ParticleManager reuses its star bursts: bursts playing at the same time are separate
 * systems, and one that has finished is hidden and kept as a child for a later PlayStar. Tests
 * tell playing from kept systems by listing the children with or without the inactive ones.
 */
using System.Numerics;
using Ludo.Testing;
using Platform;
using Platform.Particles;
using Platform.Scenes;

namespace Ludo.Client.Tests.Table.Effects;

public sealed class StarBurstTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ParticleManager _manager;

    public StarBurstTests()
    {
        _manager = new SceneObject("Particles").AddComponent<ParticleManager>(m => m._persistent = false);
        _host.Step(0);
    }

    public void Dispose() => _host.Dispose();

    private List<ParticleSystem> Stars(bool includeInactive) => _manager.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive);

    [Fact]
    public void Bursts_at_once_are_apart_and_a_burst_that_played_out_hides_and_plays_again_at_the_next_place()
    {
        var first = _manager.PlayStar(new Vector3(10, 20, 0))!;
        var second = _manager.PlayStar(new Vector3(30, 40, 0))!;
        var third = _manager.PlayStar(new Vector3(50, 60, 0))!;
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        _host.Step(0.1f);
        Assert.True(first.ParticleCount > 0);

        // The 90 frames are 1.5 s, enough for the three bursts to play out and hide.
        _host.RunFrames(90, 1f / 60f);
        Assert.Empty(Stars(includeInactive: false));

        var again = _manager.PlayStar(new Vector3(70, 80, 0))!;
        Assert.Contains(again, new[] { first, second, third });
        Assert.Equal(new Vector3(70, 80, 0), again.Transform.Position);
        _host.Step(0.1f);
        Assert.Equal([again], Stars(includeInactive: false));
        Assert.True(again.ParticleCount > 0);
        // Still three in total: the fourth play took a hidden system and created none.
        Assert.Equal(3, Stars(includeInactive: true).Count);
    }

    [Fact]
    public void A_burst_played_after_the_table_is_set_up_allocates_nothing()
    {
        // The first burst is played out beforehand so that the measured one can reuse its system.
        // The measurement covers the frames as well as the call.
        _manager.PlayStar(Vector3.Zero);
        _host.RunFrames(90, 1f / 60f);

        var allocated = AllocationProbe.BytesAllocatedBy(() =>
        {
            _manager.PlayStar(new Vector3(5, 5, 0));
            _host.RunFrames(90, 1f / 60f);
        });

        Assert.Equal(0, allocated);
    }
}
