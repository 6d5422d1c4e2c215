/*
 * Drives toggles by simulated taps and by code, and checks which end up on and which changes they
 * raise, in order. Row builds three toggles in one group and hooks each to the changes list, where
 * "t0+" stands for t0 going on and "t0-" for it going off. xUnit creates a new instance of the
 * class for each test case, so the stage and the list start fresh.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tests.Input;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Ui;

public sealed class ToggleTests
{
    private readonly InputFixture f = new();
    private readonly List<string> changes = [];

    private (ToggleGroup Group, Toggle[] Toggles) Row(bool allowSwitchOff)
    {
        Node row = f.Stage.Root.CreateChild("Row");
        var group = row.AddComponent(new ToggleGroup { AllowSwitchOff = allowSwitchOff });
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The toggles sit at x = -100, 0 and 100, the same values the tests pass to Tap.
            Node n = f.Target(row, "t" + i, new Vector2(-100 + (i * 100), 0), new Vector2(80, 40), record: false);
            Toggle t = n.AddComponent<Toggle>();
            string name = n.Name;
            // Subscribed before the toggle joins the group, so a change raised by joining would
            // show up in the list as well.
            t.OnValueChanged += on => changes.Add(name + (on ? "+" : "-"));
            t.Group = group;
            toggles[i] = t;
        }

        return (group, toggles);
    }

    /// <summary>
    /// In the last case the tap at 100 switches t1 off before t2 comes on, and the second tap there
    /// switches t2 off, which leaves none on.
    /// </summary>
    public static TheoryData<bool, float[], string, string[]> Clicks => new()
    {
        // allowSwitchOff, x of each click, toggles on afterwards, value changes in order
        { false, [-100], "t0", ["t0+"] },
        { false, [-100, 0], "t1", ["t0+", "t0-", "t1+"] },
        { false, [-100, -100], "t0", ["t0+"] }, // the one that is on cannot be clicked off
        { true, [-100, -100], "", ["t0+", "t0-"] },
        { true, [0, 100, 100], "", ["t1+", "t1-", "t2+", "t2-"] },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void AGroupKeepsAtMostOneOn(bool allowSwitchOff, float[] xs, string expectedOn, string[] expectedChanges)
    {
        (ToggleGroup group, Toggle[] _) = Row(allowSwitchOff);
        foreach (float x in xs)
        {
            f.Tap(x, 0);
        }

        // The names are joined without a separator, so two toggles left on would read "t0t1" and
        // fail the comparison.
        Assert.Equal(expectedOn, string.Concat(group.ActiveToggles().Select(t => t.Node.Name)));
        Assert.Equal(expectedChanges, changes);
    }

    [Fact]
    public void SettingByCodeFollowsTheGroupRulesAndQuietSettingRaisesNothing()
    {
        (ToggleGroup group, Toggle[] t) = Row(allowSwitchOff: false);
        t[2].IsOn = true;
        t[2].IsOn = false; // the last one on stays on
        Assert.True(t[2].IsOn);
        // Switching t0 on quietly also takes t2 off, and neither change reaches the list, which
        // still holds only the first "t2+".
        t[0].SetIsOnWithoutNotify(true);
        Assert.Equal(["t2+"], changes);
        Assert.Equal([t[0]], group.ActiveToggles());
    }

    [Fact]
    public void ANonInteractableToggleIgnoresClicks()
    {
        (_, Toggle[] t) = Row(allowSwitchOff: true);
        t[0].Interactable = false;
        f.Tap(-100, 0);
        Assert.False(t[0].IsOn);
        Assert.Empty(changes);
    }

    [Fact]
    public void TheMarkShowsOnlyWhileOn()
    {
        Node n = f.Target(f.Stage.Root, "Sound", Vector2.Zero, new Vector2(80, 40), record: false);
        Node mark = n.CreateChild("Check");
        var check = mark.AddComponent<Image>();
        var toggle = n.AddComponent(new Toggle { Graphic = check });
        // Adding the toggle, which starts off, is enough to hide the mark; no click is needed
        // first.
        Assert.False(check.Enabled);
        f.Tap(0, 0);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
    }
}
