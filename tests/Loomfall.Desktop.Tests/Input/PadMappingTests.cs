using Loomfall.Desktop.Input;

namespace Loomfall.Desktop.Tests.Input;

/// <summary>What a controller's buttons and stick stand for, and how a held one repeats; no SDL needed.</summary>
public sealed class PadMappingTests
{
    [Theory]
    [InlineData(PadButton.A, "Enter")]
    [InlineData(PadButton.B, "Escape")]
    [InlineData(PadButton.X, "H")]
    [InlineData(PadButton.Y, "Ctrl+Z")]
    [InlineData(PadButton.LeftShoulder, "Ctrl+Z")]
    [InlineData(PadButton.RightShoulder, "Ctrl+Y")]
    [InlineData(PadButton.Start, "N")]
    [InlineData(PadButton.DpadUp, "Up")]
    [InlineData(PadButton.DpadDown, "Down")]
    [InlineData(PadButton.DpadLeft, "Left")]
    [InlineData(PadButton.DpadRight, "Right")]
    [InlineData(PadButton.Back, null)]
    [InlineData(PadButton.Guide, null)]
    [InlineData(PadButton.LeftStick, null)]
    [InlineData(PadButton.RightStick, null)]
    public void EachButtonIsTheKeyItStandsFor(PadButton button, string? key)
    {
        Assert.Equal(key, PadButtons.KeyOf(button));
        Assert.Equal(key, PadButtons.KeyOf((int)button));

        // Every key a button gives is one the keyboard's own names know, so the game answers it as it answers the key.
        if (key != null)
        {
            Assert.Equal(key, KeyNames.Normalize(key));
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(255)]
    public void ButtonNumbersBeyondTheKnownOnesDoNothing(int sdlButton) => Assert.Null(PadButtons.KeyOf(sdlButton));

    /// <summary>Axis moves in order (x or y, SDL's value) and the direction after the last one.</summary>
    [Theory]
    [InlineData("x 6000", null)] // a stick resting off its centre
    [InlineData("x 16000", null)] // under half way
    [InlineData("x 20000", "Right")]
    [InlineData("x -20000", "Left")]
    [InlineData("y -20000", "Up")]
    [InlineData("y 32767", "Down")]
    [InlineData("x 20000|x 12000", "Right")] // eased back, still out of the dead zone
    [InlineData("x 20000|x 9000", null)] // back in the dead zone
    [InlineData("x 20000|y 20000", "Right")] // a diagonal keeps what it held
    [InlineData("x 20000|y 26000", "Right")] // the other axis a little longer: no turn
    [InlineData("x 12000|y 32000", "Down")] // pushed from rest on the diagonal's far side
    [InlineData("x 20000|y 31000|x 15000", "Down")] // the other axis clearly longer: turns
    [InlineData("x 20000|x -20000", "Left")] // flicked through to the other side
    [InlineData("x -32768", "Left")]
    public void TheStickPointsPastItsDeadZoneAndHoldsItsDirection(string moves, string? direction)
    {
        var stick = new PadStick();
        foreach (string move in moves.Split('|'))
        {
            string[] p = move.Split(' ');
            int value = int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            _ = p[0] == "x" ? stick.SetX(value) : stick.SetY(value);
        }

        Assert.Equal(direction, stick.Direction);
    }

    [Fact]
    public void TheStickReportsOnlyChangesOfDirection()
    {
        var stick = new PadStick();
        Assert.False(stick.SetX(5000));
        Assert.True(stick.SetX(25000));
        Assert.False(stick.SetX(30000));
        Assert.False(stick.SetY(4000));
        Assert.True(stick.SetX(0));
    }

    private static readonly KeyRepeatRate Rate = new(TimeSpan.FromMilliseconds(500), TimeSpan.FromMilliseconds(40));

    [Fact]
    public void AHeldArrowRepeatsAfterTheDelayAtTheIntervalUntilLetGo()
    {
        var r = new HeldKeyRepeat(Rate);
        r.Press(pad: 1, input: 13, "Left", now: 10);
        Assert.Null(r.Due(10.499));
        Assert.Equal(0.001, r.SecondsUntilDue(10.499), 6);
        Assert.Equal("Left", r.Due(10.5));
        Assert.Null(r.Due(10.52));
        Assert.Equal("Left", r.Due(10.54));

        // A stalled frame gives one repeat, not a burst, and the pace goes on from there.
        Assert.Equal("Left", r.Due(12));
        Assert.Null(r.Due(12.02));
        Assert.Equal("Left", r.Due(12.04));

        r.Release(1, 13);
        Assert.Null(r.Due(20));
        Assert.Equal(double.PositiveInfinity, r.SecondsUntilDue(20));
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("N")]
    [InlineData("H")]
    public void ButtonsThatAnswerOrOpenSomethingNeverRepeat(string key)
    {
        var r = new HeldKeyRepeat(Rate);
        r.Press(1, 0, key, now: 0);
        Assert.Null(r.Due(5));
        Assert.Null(r.Held);
    }

    [Fact]
    public void TheLastInputPressedRepeatsAndLettingGoOfAnotherChangesNothing()
    {
        var r = new HeldKeyRepeat(Rate);
        r.Press(1, 11, "Up", now: 0);
        r.Press(2, 9, "Ctrl+Z", now: 0.2);
        Assert.Equal("Ctrl+Z", r.Held);
        r.Release(1, 11);
        Assert.Equal("Ctrl+Z", r.Due(0.7));

        // A press that does not repeat ends the repeating, as a second key does on a keyboard.
        r.Press(1, 0, "Enter", now: 1);
        Assert.Null(r.Due(3));

        // A pad pulled out takes its held input with it; another pad's stays.
        r.Press(2, 12, "Down", now: 4);
        r.ReleasePad(1);
        Assert.Equal("Down", r.Held);
        r.ReleasePad(2);
        Assert.Null(r.Held);
    }

    [Fact]
    public void TheSystemsRepeatIsReadOrTheUsualOneIsTaken()
    {
        KeyRepeatRate r = KeyRepeatRate.OfSystem();
        Assert.InRange(r.Delay.TotalMilliseconds, 100, 2000);
        Assert.InRange(r.Interval.TotalMilliseconds, 5, 1000);
    }
}
