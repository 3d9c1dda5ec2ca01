using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>One live particle, in canvas (world) coordinates.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;

    /// <summary>Seconds left; the particle goes when it reaches 0.</summary>
    public float RemainingLifetime;

    public float StartSize;
    public ColorRgba StartColor;
    public float Rotation;
    public float AngularVelocity;
}
