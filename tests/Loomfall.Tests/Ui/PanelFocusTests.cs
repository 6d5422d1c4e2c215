/*
 * Sends keys to a panel opened in a real game and checks the name that PanelFocus reports, or the
 * setting, panel or callback that a key press changed. Tests open a panel through one helper,
 * which waits until it is on top, and mostly send keys through another, which runs two frames
 * before reading the focus. One test skips that helper on purpose, to queue several keys within a
 * single frame.
 */
using Loomfall.Flow;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>Tab and Enter on the packaged panels: the order the focus takes, and what Enter presses.</summary>
public sealed class PanelFocusTests
{
    private static GameFixture Open(PanelId type, System.Numerics.Vector2? screen = null)
    {
        // The caller owns the returned game and disposes of it; the half second lets the opening
        // animation run before any key is sent.
        var f = new GameFixture(launches: 1, screen: screen);
        f.ToPlay();
        f.Host.UI.Open(type);
        f.Host.Advance(0.5);
        Assert.Equal(type, f.Host.UI.GetTop());
        return f;
    }

    private static string? Key(GameFixture f, string key)
    {
        f.Host.Input.Key(key);
        f.Host.Step();
        f.Host.Step();
        return f.Host.Stage.GetService<PanelFocus>()!.FocusedName;
    }

    /// <summary>
    /// Each list is the full round of one panel, first to last. It needs two entries or more,
    /// because the test also reads the one before the last.
    /// </summary>
    public static TheoryData<PanelId, string[]> Orders => new()
    {
        { PanelId.Settings, ["left", "middle", "sound", "lockOrientation", "tapMove", "winAni", "autoHint", "winningHint", "winnableDeals", "gapSuit", "largeIndices", "largeText", "leftHand", "statistics", "rule", "privacyPolicy", "language", "CloseButton"] },
        { PanelId.NewGame, ["LiveGame", "RandomGame", "RePlayGame", "DailyGame", "DealNumber", "ShowMe", "CloseButton"] },
        { PanelId.Confirm, ["cancel", "yes"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void TabVisitsThePanelsControlsInOrderAndComesRoundShiftTabGoesBack(PanelId type, string[] order)
    {
        foreach (System.Numerics.Vector2 screen in (System.Numerics.Vector2[])[new(1080, 1920), new(1920, 1080)])
        {
            using GameFixture f = Open(type, screen);
            // Nothing is focused until the first Tab, which is why that Tab lands on the first
            // control and not the second.
            Assert.Null(f.Host.Stage.GetService<PanelFocus>()!.FocusedName);
            var seen = new List<string?>();
            for (int i = 0; i < order.Length; i++)
            {
                seen.Add(Key(f, "Tab"));
            }

            Assert.Equal(order, seen);
            // For the confirmation, Tab gives cancel and yes; one more Tab wraps to cancel,
            // Shift+Tab wraps back to yes, and Up steps to cancel, which is order[^2].
            Assert.Equal(order[0], Key(f, "Tab"));
            Assert.Equal(order[^1], Key(f, "Shift+Tab"));
            Assert.Equal(order[^2], Key(f, "Up"));

            // The focused control is framed, and in a list it has been scrolled into view.
            Engine.Scene.Node ring = f.Host.UI.Node.FindDeep(FocusRing.NodeName)!;
            // The ring is a child of the control it frames, so its parent tells which one that is.
            Assert.Equal(order[^2], ring.Parent!.Name);
        }
    }

    [Fact]
    public void EnterPressesTheFocusedControlAndEscapeStillCloses()
    {
        using GameFixture f = Open(PanelId.Settings);
        bool sound = f.Data.SettingSoundControl;
        Assert.Equal("left", Key(f, "Tab"));
        Assert.Equal("middle", Key(f, "Tab"));
        Assert.Equal("sound", Key(f, "Tab"));
        Key(f, "Enter");
        Assert.Equal(!sound, f.Data.SettingSoundControl);
        // Space presses like Enter, so the second press puts the setting back.
        Key(f, "Space");
        Assert.Equal(sound, f.Data.SettingSoundControl);

        // The statistics button opens its panel on top; the focus starts afresh there.
        Assert.Equal("statistics", Walk(f, "statistics"));
        Key(f, "Enter");
        f.Host.Advance(0.5);
        Assert.Equal(PanelId.Statistics, f.Host.UI.GetTop());
        Assert.Null(f.Host.Stage.GetService<PanelFocus>()!.FocusedName);
        f.Host.Input.Back();
        f.Host.Advance(0.5);
        Assert.Equal(PanelId.Settings, f.Host.UI.GetTop());
    }

    [Fact]
    public void KeysFasterThanAFramePressEachTheControlFocusedWhenItsEnterCame()
    {
        using GameFixture f = Open(PanelId.Settings);
        Assert.Equal("sound", Walk(f, "sound"));
        bool sound = f.Data.SettingSoundControl;
        bool lockOn = f.Data.SettingLockOrientation;
        // All three keys arrive before a frame runs. Sound flips, Tab moves to lockOrientation,
        // and the second Enter flips that. Were the focus looked up only at the end, both presses
        // would hit lockOrientation and cancel out.
        foreach (string key in (string[])["Enter", "Tab", "Enter"])
        {
            f.Host.Input.Key(key);
        }

        f.Host.Step();
        f.Host.Step();
        Assert.Equal(!sound, f.Data.SettingSoundControl);
        Assert.Equal(!lockOn, f.Data.SettingLockOrientation);
    }

    [Fact]
    public void TheConfirmationTakesEnterAsYesUnlessTabChoseCancel()
    {
        using GameFixture f = Open(PanelId.NewGame);
        int yes = 0;
        IConfirmPrompt prompt = f.Host.Stage.GetService<IConfirmPrompt>()!;
        prompt.Ask(() => "?", () => yes++);
        f.Host.Advance(0.5);
        Assert.Equal(PanelId.Confirm, f.Host.UI.GetTop());
        // Tab puts the focus on cancel, so Enter there closes the prompt without running the
        // callback.
        Assert.Equal("cancel", Key(f, "Tab"));
        Key(f, "Enter");
        f.Host.Advance(0.5);
        Assert.Equal(0, yes);
        Assert.Equal(PanelId.NewGame, f.Host.UI.GetTop());

        prompt.Ask(() => "?", () => yes++);
        f.Host.Advance(0.5);
        // No Tab this time: with nothing focused, Enter counts as yes.
        Key(f, "Enter");
        f.Host.Advance(0.5);
        Assert.Equal(1, yes);
    }

    /// <summary>
    /// Looks before each Tab, so a control already focused costs no key. The limit of 20 covers the
    /// longest list, 18 controls, and a miss returns a message that shows up in the failed
    /// assertion.
    /// </summary>
    private static string Walk(GameFixture f, string name)
    {
        for (int i = 0; i < 20; i++)
        {
            if (f.Host.Stage.GetService<PanelFocus>()!.FocusedName == name)
            {
                return name;
            }

            Key(f, "Tab");
        }

        return "never reached " + name;
    }
}
