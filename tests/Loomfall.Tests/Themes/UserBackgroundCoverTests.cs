/*
 * Checks that an own background fills the window without distortion, by measuring where the table
 * is drawn. One test brings the picture in by a drop and a confirmation, the other places it in
 * the storage folder before the game starts. Both then walk one running game through the same list
 * of window shapes and call AssertCovers at the start and after each resize.
 */
using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Testing;
using Loomfall.Tests.Scenario;
using Loomfall.Themes;
using Loomfall.Ui;
using static Loomfall.Tests.Ui.EconomyFixture;

namespace Loomfall.Tests.Themes;

/// <summary>
/// The player's own background covers the window in every shape, cropped and never stretched: the table as drawn
/// has the picture's own proportions and reaches past every edge, at the start and after every resize.
/// </summary>
public sealed class UserBackgroundCoverTests
{
    /// <summary>The shapes a window goes through after the picture was taken.</summary>
    private static readonly Vector2[] Resizes =
    [
        new(1600, 900), new(1000, 1000), new(400, 300), new(300, 400), new(3840, 2160), new(1200, 1000), new(1080, 1920), new(720, 1280),
    ];

    /// <summary>
    /// Each row gives the picture's width and height, then those of the first window. The
    /// proportions run from 0.3 (600 × 2000) to about 1.78 (1920 × 1080), so both the sides and the
    /// top and bottom get cropped.
    /// </summary>
    public static TheoryData<int, int, int, int> Pictures() => new()
    {
        { 1080, 1920, 720, 1280 },
        { 1920, 1080, 720, 1280 },
        { 1000, 1000, 1600, 900 },
        { 400, 300, 1000, 1000 },
        { 600, 2000, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureDroppedAsTheBackgroundCoversEveryWindowShapeInItsOwnProportions(int width, int height, int windowWidth, int windowHeight)
    {
        using var pics = new TempFolder("pictures");
        using var f = new GameFixture(launches: 1, screen: new Vector2(windowWidth, windowHeight), setup: d => d.SettingWinAnimation = false).ToPlay();
        string file = pics.File("mine.png");
        WritePicture(file, width, height);
        var offer = f.Host.Stage.GetService<TableDropOffer>()!;
        Assert.True(offer.OnFilesDropped([file]));
        // The theme panel and the question above it need this time to appear before Yes can be
        // pressed.
        f.Host.Advance(0.6);
        Press(f, Top<PanelBase>(f, PanelId.Confirm), ConfirmPanel.YesName);
        f.Host.Advance(0.5);
        Assert.Equal(UserPictures.BackgroundFile, f.Host.Table.BackgroundImage.Sprite?.Name);
        AssertCovers(f, width / (float)height);
        // The shapes follow each other in the same game, so a size left over from the previous
        // window would show up in the next check.
        foreach (Vector2 shape in Resizes)
        {
            f.Host.Resize(shape);
            f.Host.Advance(0.3);
            AssertCovers(f, width / (float)height);
        }
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureKeptFromAnEarlierRunCoversEveryWindowShapeInItsOwnProportions(int width, int height, int windowWidth, int windowHeight)
    {
        using var temp = new TempFolder("theme");
        // Has to be written before the game is created, under the name the game stores own
        // backgrounds by, because it is looked for at start.
        WritePicture(Path.Combine(temp.Path, UserPictures.BackgroundFile), width, height);
        using var f = new GameFixture(
            launches: 1,
            screen: new Vector2(windowWidth, windowHeight),
            setup: d => d.SettingBackground = ResourceManager.BuiltInBackgroundCount,
            persistentPath: temp.Path).ToPlay();
        // Makes sure that the own picture is really showing; a fallback to a built-in one would
        // make the measurements meaningless.
        Assert.Equal(UserPictures.BackgroundFile, f.Host.Table.BackgroundImage.Sprite?.Name);
        AssertCovers(f, width / (float)height);
        foreach (Vector2 shape in Resizes)
        {
            f.Host.Resize(shape);
            f.Host.Advance(0.3);
            AssertCovers(f, width / (float)height);
        }
    }

    /// <summary>
    /// Maps two opposite corners of the table into canvas space and compares the drawn rectangle
    /// with the window. The canvas has its origin in the middle, so a 1000 wide window spans -500
    /// to 500.
    /// </summary>
    private static void AssertCovers(GameFixture f, float proportion)
    {
        Node table = f.Host.Table.Node;
        Vector2 screen = f.Host.Stage.ScreenSize;
        var p = new PlaneTransform(table.WorldMatrix);
        RectF r = table.LocalRect;
        Vector2 a = p.ToCanvas(new Vector2(r.X, r.Y)), b = p.ToCanvas(new Vector2(r.Right, r.Top));
        // Sorting the coordinates makes the result independent of which corner comes out lower or
        // further left.
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        string at = $"{screen.X}x{screen.Y}: the picture drawn at [{x0:0},{y0:0} .. {x1:0},{y1:0}]";

        // The sprite is the picture as stored (shrunk, never reshaped), and it is drawn in those proportions.
        Vector2 source = f.Host.Table.BackgroundImage.Sprite!.Size;
        Assert.True(MathF.Abs((source.X / source.Y / proportion) - 1f) < 0.01f, $"{at}: the stored picture is {source.X}x{source.Y}, not of proportion {proportion:0.###}");
        // A 1920 × 1080 picture in a 1000 × 1000 window should be drawn at about 1778 × 1000,
        // which is again 1.78; stretched to the window it would give 1.
        float drawn = (x1 - x0) / (y1 - y0);
        Assert.True(MathF.Abs((drawn / proportion) - 1f) < 0.005f, $"{at} is stretched: proportion {drawn:0.###} for a picture of {proportion:0.###}");
        Assert.True(x0 <= (-screen.X / 2f) + 0.5f && x1 >= (screen.X / 2f) - 0.5f && y0 <= (-screen.Y / 2f) + 0.5f && y1 >= (screen.Y / 2f) - 0.5f, $"{at} does not cover the window");

        // Cropped, not shrunk: one side meets the window's edges.
        Assert.True(MathF.Min((x1 - x0) / screen.X, (y1 - y0) / screen.Y) < 1.01f, $"{at} is larger than it needs to be");
    }

    private static void WritePicture(string path, int w, int h)
    {
        using var picture = new Picture(w, h);
        picture.Fill(new Rgba32(40, 90, 160, 255));
        File.WriteAllBytes(path, picture.EncodePng());
    }
}
