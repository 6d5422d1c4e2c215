/*
 * Plays one locking move on a hand-made easy board and inspects the particle node that appears.
 * The tap starts the move, the host is stepped until the named node exists, and its size, sprite,
 * parent and place are read while it is still alive. Only then is the board settled and time run
 * on, to see the burst die out.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>A move that locks cards bursts its suit's particles on the card, sized by the board.</summary>
public sealed class LockingBurstTests
{
    [Theory]
    [InlineData(0, "Particle_f", "Particlef", "particle_diamond")]
    [InlineData(1, "Particle_f2", "Particlef2", "particle_diamond_blue")]
    public void ALockingMoveBurstsTheSuitsParticlesOnTheCard(int cardFront, string name, string son, string picture)
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d =>
        {
            d.SettingDifficulty = 0;
            d.SettingCardFront = cardFront;
        }).ToPlay();
        f.LayOut(Layouts.Easy);
        // 1 stands in row 1 and fits the gap between 0 and 2 in row 0, so the tap completes the
        // run 0, 1, 2 and locks it.
        Card moved = f.CardOf(1);

        f.Host.Input.Tap(moved.Node);
        Assert.True(f.Host.StepUntil(() => f.Game.Node.FindDeep(name) != null, 600), "no burst after a locking move");
        Node particle = f.Game.Node.FindDeep(name)!;
        ParticleSystem system = particle.FindChild(son)!.GetComponent<ParticleSystem>()!;

        float s = f.Game.GetBoardScale();
        Assert.Equal(s * 0.25f, system.StartSize, 5);
        Assert.Equal(s * 0.4f, system.StartSpeed, 5);
        Assert.Equal(new Vector3(s * 0.5f, s * 0.7f, 0f), system.ShapeScale);
        Assert.True(system.IsAlive);
        Assert.Equal(picture, system.Sprite?.Name);
        Assert.Same(f.Game.CardLayer, particle.Parent);
        // Last among the layer's children, so it comes after the cards in sibling order.
        Assert.Equal(f.Game.CardLayer.Children.Count - 1, particle.GetSiblingIndex());

        // The card is at the end of its move when the burst comes; it settles where the burst stands.
        f.Settle();
        Assert.True(Vector3.Distance(moved.GetLocalPosition(), particle.LocalPosition) < 5f, $"{particle.LocalPosition} is not on the card at {moved.GetLocalPosition()}");
        f.Host.Advance(2.0);
        Assert.False(system.IsAlive);
        Assert.Empty(f.LogSink.Errors);
    }
}
