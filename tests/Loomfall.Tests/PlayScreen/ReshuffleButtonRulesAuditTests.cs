/*
 * Times the pulse that points at the reshuffle button on a stuck board. Each test starts PulseTip
 * on a live game, advances the host clock and compares the button's colour with the one it had
 * before. PointingAtReshuffle and the tween tag show whether the pulse is still running.
 */
using Loomfall.Engine.Tweening;
using Loomfall.PlayScreen;
using Loomfall.Tests.Hints;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.PlayScreen;

/// <summary>The reshuffle button's pointing pulse, as the hints use it on a stuck board.</summary>
public sealed class ReshuffleButtonRulesAuditTests
{
    [Fact]
    public void ThePulseDimsTheButtonOver08SecondsAndBackSixTimesAndHoldsTheHintsOffMeanwhile()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        ReshuffleButton button = f.Host.Reshuffle;
        TweenEngine tweens = f.Host.Stage.GetService<TweenEngine>()!;
        // The red channel alone is followed as the measure of how far the button has dimmed.
        float ready = button.ButtonImage.Color.R;
        float dim = ReshuffleButton.StoppedColor.R;

        button.PulseTip();

        for (int pulse = 0; pulse < 6; pulse++)
        {
            f.Host.Advance(0.8);
            Assert.True(MathF.Abs(button.ButtonImage.Color.R - dim) < 0.04f, $"pulse {pulse + 1}: dim after 0.8 s, was {button.ButtonImage.Color.R}");
            f.Host.Advance(0.8);
            Assert.True(MathF.Abs(button.ButtonImage.Color.R - ready) < 0.04f, $"pulse {pulse + 1}: back after another 0.8 s, was {button.ButtonImage.Color.R}");
            // Six pulses of 1.6 s end at 9.6 s. The end may fall a frame to either side, so the
            // state after the sixth is left to the checks 0.2 s later.
            if (pulse < 5)
            {
                Assert.True(f.Game.PointingAtReshuffle, $"still pointing after pulse {pulse + 1}");
                Assert.True(tweens.IsPlaying(ReshuffleButton.TipTag));
            }
        }

        f.Host.Advance(0.2);
        Assert.False(tweens.IsPlaying(ReshuffleButton.TipTag));
        Assert.False(f.Game.PointingAtReshuffle);
        Assert.Equal(ready, button.ButtonImage.Color.R);
    }

    [Fact]
    public void PointedAtAgainMidPulseTheButtonEndsInItsReadyColour()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        ReshuffleButton button = f.Host.Reshuffle;
        Engine.Scene.Color4 ready = button.ButtonImage.Color;

        button.PulseTip();
        f.Host.Advance(0.4);
        Assert.NotEqual(ready, button.ButtonImage.Color);
        // The second call comes when the button is half dimmed. If it took that colour as the one
        // to return to, the button would stay dark. Ten seconds cover a full run of 9.6 s.
        button.PulseTip();
        f.Host.Advance(10.0);

        Assert.Equal(ready, button.ButtonImage.Color);
        Assert.False(f.Game.PointingAtReshuffle);
    }
}
