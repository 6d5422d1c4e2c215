/*
 * Checks the pulse that blowChange starts on the reshuffle button, on a board with no moves left.
 * Time is advanced by hand and the button's red channel is compared with its ready and stopped
 * colours, while lockrandom and the tween tag show whether the pulse is still running.
 */
using Loomfall.Board;
using Loomfall.Engine.Tweening;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>The reshuffle button's pointing pulse, as the hints use it on a stuck board.</summary>
public sealed class ReshuffleButtonRulesAuditTests
{
    [Fact]
    public void ThePulseDimsTheButtonOver08SecondsAndBackSixTimesAndHoldsTheHintsOffMeanwhile()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        UIRandom button = f.Host.Reshuffle;
        TweenEngine tweens = f.Host.Stage.GetService<TweenEngine>()!;
        float ready = button.img.Color.R;
        float dim = UIRandom.StoppedColor.R;

        button.blowChange();

        for (int pulse = 0; pulse < 6; pulse++)
        {
            f.Host.Advance(0.8);
            Assert.True(MathF.Abs(button.img.Color.R - dim) < 0.04f, $"pulse {pulse + 1}: dim after 0.8 s, was {button.img.Color.R}");
            f.Host.Advance(0.8);
            Assert.True(MathF.Abs(button.img.Color.R - ready) < 0.04f, $"pulse {pulse + 1}: back after another 0.8 s, was {button.img.Color.R}");
            // After the sixth pulse, at 9.6 s, the tween may already have ended, so the running
            // checks stop one pulse earlier.
            if (pulse < 5)
            {
                Assert.True(f.Game.lockrandom, $"still pointing after pulse {pulse + 1}");
                Assert.True(tweens.IsPlaying(UIRandom.TipTag));
            }
        }

        f.Host.Advance(0.2);
        Assert.False(tweens.IsPlaying(UIRandom.TipTag));
        Assert.False(f.Game.lockrandom);
        Assert.Equal(ready, button.img.Color.R);
    }

    /// <summary>
    /// The second call comes when the button is partly dimmed. It must not take that colour as the
    /// one to return to, and 10 s outlasts a full run of 9.6 s.
    /// </summary>
    [Fact]
    public void PointedAtAgainMidPulseTheButtonEndsInItsReadyColour()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        UIRandom button = f.Host.Reshuffle;
        Engine.Scene.Color4 ready = button.img.Color;

        button.blowChange();
        f.Host.Advance(0.4);
        Assert.NotEqual(ready, button.img.Color);
        button.blowChange();
        f.Host.Advance(10.0);

        Assert.Equal(ready, button.img.Color);
        Assert.False(f.Game.lockrandom);
    }
}
