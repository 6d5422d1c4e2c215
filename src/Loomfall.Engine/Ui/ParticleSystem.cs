using System.Numerics;

namespace Loomfall.Engine.Ui;

/// <summary>
/// A burst of small pictures: on <see cref="Play"/> it emits <see cref="Emission"/> particles at once from a box
/// (<see cref="ShapeScale"/>) round its node's pivot, each flying outwards at about <see cref="StartSpeed"/>,
/// turning, shrinking and fading out over its life; the renderer draws what is alive. Sizes, speeds and the box
/// are in the node's own units, so the node's scale sets how large the system's units are on screen.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    private Particle[] particles = [];
    private int alive;

    public ParticleSystem() => RaycastTarget = false;

    /// <summary>The picture of every particle; none draws plain squares of the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Size (the larger side) a particle starts with, before the spread.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Speed a particle starts with, units per second, before the spread.</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Seconds a particle lives, before the spread.</summary>
    public float StartLifetime { get; set; } = 0.9f;

    /// <summary>Width, height (and depth) of the box the particles start in.</summary>
    public Vector3 ShapeScale { get; set; } = Vector3.One;

    /// <summary>Particles emitted by one burst.</summary>
    public int Emission { get; set; } = 14;

    /// <summary>Pull downwards, units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>How much each start value may vary either way, as a fraction of it.</summary>
    public float Spread { get; set; } = 0.3f;

    /// <summary>Size at the end of its life, as a fraction of the start size.</summary>
    public float EndSize { get; set; } = 0.35f;

    public Random Random { get; set; } = new(0x5EED);

    /// <summary>Seconds since the last <see cref="Play"/>.</summary>
    public float Time { get; private set; }

    public int AliveCount => alive;

    public bool IsAlive => alive > 0;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    /// <summary>Back to time 0 with nothing alive, then one burst.</summary>
    public void Play()
    {
        Clear();
        int n = Math.Max(Emission, 0);
        if (particles.Length < n)
        {
            particles = new Particle[n];
        }

        for (int i = 0; i < n; i++)
        {
            var start = new Vector3(
                ShapeScale.X * (float)(Random.NextDouble() - 0.5),
                ShapeScale.Y * (float)(Random.NextDouble() - 0.5),
                0f);

            // Out from the centre of the box, so the burst opens round what it stands on.
            float angle = start.LengthSquared() > 1e-12f
                ? MathF.Atan2(start.Y, start.X) + (0.6f * (float)(Random.NextDouble() - 0.5))
                : (float)(Random.NextDouble() * MathF.PI * 2.0);
            float speed = StartSpeed * Vary();
            particles[i] = new Particle
            {
                Position = start,
                Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0f),
                Lifetime = StartLifetime * Vary(),
                Size = StartSize * Vary(),
                Rotation = (float)(Random.NextDouble() * 360.0),
                Spin = 180f * (float)(Random.NextDouble() - 0.5),
            };
        }

        alive = n;
        Node?.MarkChanged();
        Stage?.WakeWithin(0);
    }

    /// <summary>Ends every particle at once.</summary>
    public void Clear()
    {
        alive = 0;
        Time = 0f;
        Node?.MarkChanged();
    }

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds; those whose life is over go.</summary>
    public void Simulate(float dt)
    {
        if (alive == 0 || dt <= 0f)
        {
            return;
        }

        Time += dt;
        int kept = 0;
        for (int i = 0; i < alive; i++)
        {
            Particle p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity -= new Vector3(0f, Gravity * dt, 0f);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            particles[kept++] = p;
        }

        alive = kept;
        Node?.MarkChanged();

        // A host that sleeps while nothing moves must not freeze a burst in mid-air.
        if (kept > 0)
        {
            Stage?.WakeWithin(0);
        }
    }

    /// <summary>A particle's size now: from its start size down to <see cref="EndSize"/> of it.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + ((EndSize - 1f) * p.Life));

    /// <summary>A particle's opacity now: full, then fading out over the second half of its life.</summary>
    public static float AlphaOf(in Particle p) => p.Life < 0.5f ? 1f : 1f - ((p.Life - 0.5f) * 2f);

    public override void Update() => Simulate(Stage?.DeltaTime ?? 0f);

    private float Vary() => 1f + (Spread * (float)((Random.NextDouble() * 2.0) - 1.0));
}
