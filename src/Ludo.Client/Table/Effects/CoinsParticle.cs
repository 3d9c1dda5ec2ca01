using System.Numerics;
using Platform.Particles;
using Platform.Scenes;

namespace Ludo;

/// <summary>Coins that fly from a start to a target: each coin is steered so that it arrives exactly when its life ends.</summary>
public sealed class CoinsParticle : Behaviour
{
    private const int BufferSize = 1000;

    public ParticleSystem? particleSystem;

    private readonly Particle[] _particles = new Particle[BufferSize];
    private Vector3 _target;

    protected override void Awake() => particleSystem ??= GetComponent<ParticleSystem>();

    public void Play(Vector3 start, Vector3 target, float rateOverTime)
    {
        if (particleSystem is null)
        {
            return;
        }
        _target = target;
        Transform.Position = start;
        particleSystem.EmissionRate = rateOverTime;
        particleSystem.Play();
    }

    protected override void Update()
    {
        // Also after emission stopped, so the last coins still land on the target.
        if (particleSystem is not { IsAlive: true } system)
        {
            return;
        }
        var dt = Engine.Clock.DeltaTime;
        var count = system.GetParticles(_particles);
        for (var i = 0; i < count; i++)
        {
            ref var particle = ref _particles[i];
            if (particle.RemainingLifetime > 0)
            {
                particle.Position += (_target - particle.Position) / particle.RemainingLifetime * dt;
            }
        }
        system.SetParticles(_particles, count);
    }
}
