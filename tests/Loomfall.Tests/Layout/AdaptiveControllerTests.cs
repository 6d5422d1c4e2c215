/*
 * Tests how AdaptiveController picks one of four layouts from the window's shape and the playing
 * hand, works out its scale and tells its listeners. Layouts 0 and 1 are upright, 2 and 3 lying,
 * and the odd ones are for the left hand. Most tests set a layout directly and look at what
 * listeners received; the resize test instead sets WatchScreen and steps the stage, so the
 * controller has to notice the new size itself. Errors are read back from the log sink.
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Layout;

namespace Loomfall.Tests.Layout;

public class AdaptiveControllerTests
{
    private readonly MemoryLogSink log = new();
    private readonly Stage stage = new(new ManualClock(), new Vector2(1080, 1920));
    private readonly AdaptiveController controller;

    public AdaptiveControllerTests()
    {
        Log.Sink = log;
        controller = stage.Root.CreateChild("GameController").AddComponent<AdaptiveController>();
    }

    /// <summary>
    /// The scale is the width ratio times (1 - match) plus the height ratio times match. For
    /// 1080x2340 on 1080x1920 at 0.5 that is (1 + 1.21875) / 2 = 1.109375. Match is held to 0..1,
    /// so 3 acts as 1 (1920/1920 = 1) and -1 as 0 (540/1080 = 0.5).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 720, 1280, 2f / 3f)]
    [InlineData(1080, 1920, 0.5f, 1080, 2340, (1f + (2340f / 1920f)) / 2f)]
    [InlineData(1920, 1080, 0f, 2048, 1536, 2048f / 1920f)]
    [InlineData(1920, 1080, 1f, 2048, 1536, 1536f / 1080f)]
    [InlineData(1080, 1920, 3f, 540, 1920, 1f)]
    [InlineData(1080, 1920, -1f, 540, 1920, 0.5f)]
    public void ScaleBlendsWidthAndHeightRatiosByMatch(float w, float h, float match, float sw, float sh, float expected)
    {
        var info = new LayoutInfo(match, w, h);

        Assert.Equal(expected, info.Scale(new Vector2(sw, sh)), 5);
        Assert.Equal(expected, info.GetScale(match, new Vector2(sw, sh)), 5);
    }

    [Fact]
    public void ScaleFiguresOfTheExamplesThroughTheController()
    {
        controller.LayoutInfos = [new(0.5f, 1080, 1920), new(0.5f, 1080, 1920), new(1f, 1920, 1080), new(1f, 1920, 1080)];
        stage.ScreenSize = new Vector2(720, 1280);
        controller.CurrentLayout = 0;
        Assert.Equal(2f / 3f, controller.CurrentScale, 5);

        stage.ScreenSize = new Vector2(1080, 2340);
        // Scale(0) is worked out for the screen as it is now, while CurrentScale keeps the value
        // from the last switch until a layout is set again.
        Assert.Equal(1.109375f, controller.Scale(0), 5);
        Assert.Equal(2f / 3f, controller.CurrentScale, 5);

        stage.ScreenSize = new Vector2(2048, 1536);
        controller.ChangeLayout(leftHand: false);
        // 2048/1536 is about 1.33, so ChooseLayout returns match 0, which overrides the layout's
        // own 1: the scale is 2048/1920 and not 1536/1080.
        Assert.Equal((2, 2048f / 1920f), (controller.CurrentLayout, controller.CurrentScale));
    }

    /// <summary>
    /// A square window counts as upright. Lying windows up to and including 1.5 to 1 are matched by
    /// width (0); from there on null leaves the layout its own match, as 1501x1000 shows.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 0, null)]
    [InlineData(1080, 1920, true, 1, null)]
    [InlineData(1000, 1000, false, 0, null)]
    [InlineData(1000, 1000, true, 1, null)]
    [InlineData(1500, 1000, false, 2, 0f)]
    [InlineData(1501, 1000, false, 2, null)]
    [InlineData(2048, 1536, true, 3, 0f)]
    [InlineData(1920, 1080, true, 3, null)]
    public void LayoutFollowsAspectAndLeftHandSetting(float w, float h, bool left, int layout, float? match)
    {
        Assert.Equal((layout, match), AdaptiveController.ChooseLayout(new Vector2(w, h), left));
    }

    [Fact]
    public void ListenersAreToldInAscendingPriorityAndEqualOnesInRegistrationOrder()
    {
        var order = new List<string>();
        controller.AddListener((id, s) => order.Add("100 first"), 100);
        controller.AddListener((id, s) => order.Add("99"), 99);
        controller.AddListener((id, s) => order.Add("100 second"), 100);
        controller.AddListener((id, s) => order.Add("50"), 50);

        controller.CurrentLayout = 0;
        // Setting the same layout again still tells everyone, hence two full rounds in the
        // expected list.
        controller.CurrentLayout = 0;

        Assert.Equal(["50", "99", "100 first", "100 second", "50", "99", "100 first", "100 second"], order);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void AnIdOutOfRangeChangesNothingAndTellsNoOne(int id)
    {
        controller.SetCurrentLayout(1, 0f);
        float scale = controller.CurrentScale;
        int told = 0;
        // Registered after the valid switch, so it counts only calls caused by the refused ids.
        controller.AddListener((_, _) => told++, 100);

        controller.CurrentLayout = id;
        controller.SetCurrentLayout(id, 0.5f);

        Assert.Equal((1, scale, 0), (controller.CurrentLayout, controller.CurrentScale, told));
        Assert.Equal(["Layout mode range out", "Layout mode range out"], log.Errors);
    }

    [Fact]
    public void AResizedWindowSwitchesLiveInTheNextFrameAndOnlyWhenTheSizeChanged()
    {
        bool left = false;
        controller.WatchScreen = () => left;
        var told = new List<(int Id, float Scale)>();
        controller.AddListener((id, s) => told.Add((id, s)), 100);

        stage.Step();
        stage.Step();
        // The first frame announces the starting layout; the second, with the size unchanged,
        // stays silent.
        Assert.Equal([(0, 1f)], told);

        stage.ScreenSize = new Vector2(1920, 1080);
        stage.Step();
        stage.Step();
        Assert.Equal([(0, 1f), (2, 1f)], told);

        stage.ScreenSize = new Vector2(1440, 1080);
        left = true;
        stage.Step();
        // 1440/1080 is about 1.33, so the width decides: 1440/1920 = 0.75. Layout 3 shows that the
        // hand setting was asked for again at the resize.
        Assert.Equal((3, 0.75f), told[^1]);
        Assert.Equal(3, told.Count);
    }

    [Fact]
    public void AFailingOrRemovedListenerDoesNotStopTheOthers()
    {
        var told = new List<int>();
        IDisposable gone = controller.AddListener((_, _) => told.Add(0), 10);
        controller.AddListener((_, _) => throw new InvalidOperationException("boom"), 20);
        controller.AddListener((_, _) => told.Add(30), 30);
        // Disposing what AddListener returned takes the listener off. The one at 20 throws before
        // the one at 30 has run, so its exception must be logged, once, and not passed on.
        gone.Dispose();

        controller.CurrentLayout = 2;

        Assert.Equal([30], told);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheFirstControllerOfAStageIsItsInstance()
    {
        // A later controller on the same stage does not take the first one's place, and another
        // stage has no instance at all.
        stage.Root.CreateChild("Other").AddComponent<AdaptiveController>();
        Assert.Same(controller, stage.GetService<AdaptiveController>());

        var other = new Stage(new ManualClock(), new Vector2(10, 10));
        Assert.Null(other.GetService<AdaptiveController>());
    }
}
