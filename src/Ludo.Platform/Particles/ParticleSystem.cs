using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Particles;

/// <summary>
/// Particles simulated in canvas (world) coordinates, emitted at this object's position by a rate
/// and by bursts, moved by their velocity and gravity, and drawn as sprites. Game code may read and
/// rewrite the live particles (<see cref="GetParticles"/>, <see cref="SetParticles"/>) in its per-frame
/// update, which runs before the simulation step of the same frame.
/// </summary>
public sealed class ParticleSystem : Graphic, IFrameAnimated
{
    private const float LifetimeTolerance = 1e-5f;

    private Particle[] _particles = new Particle[64];
    private List<ParticleBurst> _bursts = [];
    private Random _random = new(1);
    private int _count;
    private double _cycleStart;
    private float _emitDebt;
    private int _nextBurst;
    private bool _stopActionDone;

    public ParticleSystem()
    {
        RaycastTarget = false;
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 1000;

    public MinMax StartLifetime { get; set; } = 1f;

    /// <summary>Canvas units per second, in a direction drawn from <see cref="Direction"/> and <see cref="Spread"/>.</summary>
    public MinMax StartSpeed { get; set; } = 100f;

    public MinMax StartSize { get; set; } = 20f;

    public MinMax StartRotation { get; set; } = 0f;

    public MinMax AngularVelocity { get; set; } = 0f;

    public ColorRgba StartColor { get; set; } = ColorRgba.White;

    /// <summary>Colour at the end of life; null keeps the start colour.</summary>
    public ColorRgba? EndColor { get; set; }

    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Acceleration in canvas units per second squared (y down).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Degrees, clockwise from the x axis (-90 is up).</summary>
    public float Direction { get; set; } = -90f;

    /// <summary>Full width of the cone of directions, degrees (360 for every direction).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Particles start anywhere within this distance of the emitter.</summary>
    public float EmitRadius { get; set; }

    public SpriteRef Sprite { get; set; } = "star";

    public ParticleStopAction StopAction { get; set; }

    public int Seed
    {
        set => _random = new Random(value);
    }

    public IList<ParticleBurst> Bursts => _bursts;

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or stopped with particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    public void Play()
    {
        IsPlaying = true;
        _stopActionDone = false;
        _cycleStart = Engine.Clock.TimeAsDouble;
        _emitDebt = 0;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var copied = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, copied);
        return copied;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>
    /// (particles whose lifetime is used up are dropped).</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        count = Math.Clamp(count, 0, Math.Min(buffer.Length, MaxParticles));
        EnsureCapacity(count);
        _count = 0;
        for (var i = 0; i < count; i++)
        {
            if (buffer[i].RemainingLifetime > 0)
            {
                _particles[_count++] = buffer[i];
            }
        }
    }

    void IFrameAnimated.Animate(float deltaTime)
    {
        Integrate(deltaTime);
        if (IsPlaying)
        {
            EmitForFrame(deltaTime);
        }
        if (!IsAlive && !_stopActionDone)
        {
            _stopActionDone = true;
            switch (StopAction)
            {
                case ParticleStopAction.Disable:
                    SceneObject.SetActive(false);
                    break;
                case ParticleStopAction.Destroy:
                    SceneObject.Destroy(SceneObject);
                    break;
            }
        }
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnEnable() => Engine.RegisterAnimated(this);

    protected override void OnDisable() => Engine.UnregisterAnimated(this);

    protected override void OnCloned(CloneContext context)
    {
        // Room for the bursts of one cycle from the start: a copy made with its scene then plays without growing.
        var burst = 0;
        foreach (var b in _bursts)
        {
            burst += b.Count;
        }
        _particles = new Particle[Math.Max(_particles.Length, Math.Min(burst, MaxParticles))];
        _bursts = [.. _bursts];
        _random = new Random(_random.Next());
        _count = 0;
    }

    protected internal override void Populate(DrawList list, in GraphicContext context)
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var particle = ref _particles[i];
            var age = particle.StartLifetime <= 0 ? 1f : 1f - particle.RemainingLifetime / particle.StartLifetime;
            var size = particle.StartSize * (1f + (EndSizeFactor - 1f) * age);
            var color = EndColor is { } end ? ColorRgba.Lerp(particle.StartColor, end, age) : particle.StartColor;
            ref var command = ref list.Add();
            command.Kind = DrawKind.Sprite;
            command.Sprite = Sprite;
            command.X = particle.Position.X - size / 2;
            command.Y = particle.Position.Y - size / 2;
            command.Width = size;
            command.Height = size;
            command.PivotX = 0.5f;
            command.PivotY = 0.5f;
            command.RotationDegrees = particle.Rotation;
            command.Color = color.Multiply(EffectiveColor).MultiplyAlpha(context.Alpha);
            command.FillAmount = 1f;
            context.ApplyClip(ref command);
        }
    }

    private void Integrate(float dt)
    {
        var gravity = new Vector3(Gravity, 0);
        var i = 0;
        while (i < _count)
        {
            ref var particle = ref _particles[i];
            particle.RemainingLifetime -= dt;
            // Rounding can leave a sliver of life; game code dividing by the remaining life must never see it.
            if (particle.RemainingLifetime <= LifetimeTolerance)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            particle.Velocity += gravity * dt;
            particle.Position += particle.Velocity * dt;
            particle.Rotation += particle.AngularVelocity * dt;
            i++;
        }
    }

    private void EmitForFrame(float dt)
    {
        var now = Engine.Clock.TimeAsDouble;
        var cycle = Duration > 0 ? Duration : float.PositiveInfinity;
        if (now - _cycleStart >= cycle)
        {
            if (!Looping)
            {
                FireBursts(cycle);
                IsPlaying = false;
                return;
            }
            FireBursts(cycle);
            _cycleStart += cycle * Math.Floor((now - _cycleStart) / cycle);
            _nextBurst = 0;
        }
        FireBursts((float)(now - _cycleStart));
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn();
        }
    }

    private void FireBursts(float cycleTime)
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= cycleTime + EngineClock.DueTolerance)
        {
            Emit(_bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void Spawn()
    {
        if (_count >= MaxParticles)
        {
            return;
        }
        EnsureCapacity(_count + 1);
        var origin = Transform.Position;
        var angle = (Direction + (_random.NextSingle() - 0.5f) * Spread) * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var speed = StartSpeed.Sample(_random);
        var offset = Vector3.Zero;
        if (EmitRadius > 0)
        {
            var radius = EmitRadius * MathF.Sqrt(_random.NextSingle());
            var (s, c) = MathF.SinCos(_random.NextSingle() * 2 * MathF.PI);
            offset = new Vector3(c * radius, s * radius, 0);
        }
        var lifetime = Math.Max(1e-3f, StartLifetime.Sample(_random));
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = new Vector3(cos * speed, sin * speed, 0),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            StartSize = StartSize.Sample(_random),
            StartColor = StartColor,
            Rotation = StartRotation.Sample(_random),
            AngularVelocity = AngularVelocity.Sample(_random),
        };
    }

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length < needed)
        {
            Array.Resize(ref _particles, Math.Max(needed, _particles.Length * 2));
        }
    }
}
