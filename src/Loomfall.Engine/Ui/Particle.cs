using System.Numerics;

#pragma warning disable CA1051 // a particle is a plain record of fields, updated in place thousands of times a frame

namespace Loomfall.Engine.Ui;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in its node's frame.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>Turn about the screen normal, degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float Spin;

    /// <summary>How far through its life, 0 … 1.</summary>
    public readonly float Life => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
