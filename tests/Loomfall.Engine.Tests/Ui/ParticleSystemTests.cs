/*
 * Runs particle bursts on a stage with a 0.01 s clock and checks them at the start, in mid-flight
 * and after they are spent. Play emits at once, so the first checks need no step; Advance then
 * moves the stage through the burst. The random values are held to ranges, not exact numbers.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Ui;

/// <summary>A burst: what it emits, where and how fast, and that a new burst starts again from nothing.</summary>
public sealed class ParticleSystemTests
{
    [Fact]
    public void ABurstStartsInsideItsBoxFliesOutAtAboutItsSpeedAndIsGoneAfterItsLife()
    {
        var stage = new Stage(new ManualClock(0.01f), new Vector2(800, 600));
        var system = stage.Root.CreateChild("Burst").AddComponent(new ParticleSystem
        {
            StartSize = 0.25f,
            StartSpeed = 0.4f,
            StartLifetime = 0.8f,
            ShapeScale = new Vector3(0.5f, 0.7f, 0f),
            Emission = 20,
        });

        system.Play();
        Assert.Equal(20, system.AliveCount);
        foreach (Particle p in system.Particles)
        {
            // The box is centred on the node, so positions reach half its scale: 0.5 / 2 and 0.7 /
            // 2. Speed and size may differ from their settings by 30 percent either way, which
            // puts speed between 0.28 and 0.52.
            Assert.InRange(MathF.Abs(p.Position.X), 0f, 0.25f);
            Assert.InRange(MathF.Abs(p.Position.Y), 0f, 0.35f);
            Assert.InRange(p.Velocity.Length(), 0.4f * 0.7f, 0.4f * 1.3f);
            Assert.InRange(p.Size, 0.25f * 0.7f, 0.25f * 1.3f);

            // Outwards: away from the centre of the box, give or take the spread of the angle.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Position), Vector3.Normalize(p.Velocity)) > 0.9f);
        }

        // Copies the starting positions, to be compared index by index after the burst has moved.
        Vector3[] before = [.. system.Particles.ToArray().Select(p => p.Position)];
        stage.Advance(0.2);
        // A live burst needs the next frame straight away, so the wait is zero.
        Assert.Equal(0, stage.SecondsUntilWake);
        Assert.Equal(20, system.AliveCount);
        Assert.All(Enumerable.Range(0, 20), i => Assert.True(system.Particles[i].Position.Length() > before[i].Length()));
        // Size stays the starting size, while SizeOf gives the smaller one for the particle's age.
        Assert.All(system.Particles.ToArray(), p => Assert.True(system.SizeOf(p) < p.Size));

        // Now 1.1 s in, well past the 0.8 s lifetime. With nothing left to animate, the stage must
        // report an endless wait.
        stage.Advance(0.9);
        Assert.False(system.IsAlive);
        stage.Step();
        Assert.True(double.IsPositiveInfinity(stage.SecondsUntilWake), "a spent burst keeps the host awake");
    }

    [Fact]
    public void PlayingAgainMidBurstStartsAFreshBurstAtTime0()
    {
        var stage = new Stage(new ManualClock(0.01f), new Vector2(800, 600));
        var system = stage.Root.CreateChild("Burst").AddComponent(new ParticleSystem { Emission = 8, StartLifetime = 1f });
        system.Play();
        // Half of the 1 s lifetime, so the first burst is still running when Play is called again.
        // A count of 8 and not 16 shows that the old particles were dropped.
        stage.Advance(0.5);
        Assert.True(system.Time > 0.4f);

        system.Play();
        Assert.Equal(0f, system.Time);
        Assert.Equal(8, system.AliveCount);
        Assert.All(system.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }
}
