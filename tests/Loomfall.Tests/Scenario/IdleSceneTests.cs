using Loomfall.Engine.Scene;

namespace Loomfall.Tests.Scenario;

/// <summary>A dealt table left alone must let the desktop loop sleep: nothing changes, nothing is due each frame (looked at frame by frame).</summary>
public sealed class IdleSceneTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void ADealtTableLeftAloneChangesNothingAndAsksForNoFrame(int w, int h)
    {
        using var f = new GameFixture(launches: 1, screen: new System.Numerics.Vector2(w, h), sleeping: false);
        f.ToPlay();
        f.Host.Advance(3);

        // The deal's sounds have played out, as they do on a real device (the recording one has no clock).
        f.Platform.Audio.FinishAll();
        f.Host.Step();
        Stage stage = f.Host.Stage;
        long v = stage.ChangeVersion;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();

            // At most the automatic hint's idle timer is pending, seconds away.
            Assert.True(stage.SecondsUntilWake > 1, $"frame {i}: due in {stage.SecondsUntilWake} s");
        }

        Assert.Equal(v, stage.ChangeVersion);
    }

    [Fact]
    public void WhileTheGameClockRunsTheTableChangesOnceASecond()
    {
        using var f = new GameFixture(launches: 1, sleeping: false);
        f.ToPlay();
        f.Data.SettingAutoHint = false;
        f.Game.WasTouched = true;
        f.Host.Advance(1.5);
        Stage stage = f.Host.Stage;
        int changedFrames = 0;
        long v = stage.ChangeVersion;
        for (int i = 0; i < 240; i++)
        {
            f.Host.Step();
            Assert.True(stage.SecondsUntilWake <= 1.0, $"frame {i}: due in {stage.SecondsUntilWake} s");
            if (stage.ChangeVersion != v)
            {
                changedFrames++;
                v = stage.ChangeVersion;
            }
        }

        // Four seconds of frames: the clock's label turned four times (one more if a turn fell on the edge).
        Assert.InRange(changedFrames, 4, 5);
    }
}
