using System.Numerics;

namespace Loomfall.Engine.Ui;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in its node's frame.</summary>
public struct Particle
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public float Age { get; set; }
    public float Lifetime { get; set; }
    public float Size { get; set; }

    /// <summary>Turn about the screen normal, degrees.</summary>
    public float Rotation { get; set; }

    /// <summary>Degrees per second.</summary>
    public float Spin { get; set; }

    /// <summary>How far through its life, 0 … 1.</summary>
    public readonly float Life => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
