/*
 * Covers what the resource manager offers to other parts of the scene through service interfaces:
 * slot frame, play screen template, backgrounds and the player's own pictures. Most tests use the
 * committed packages through a plain ThemeFixture; the one about a missing landscape picture
 * builds its own bundle first. Package openings are counted to show that a sprite once taken out
 * is kept.
 */
using Loomfall.Board;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Testing;
using Loomfall.Themes;
using Loomfall.Ui;

namespace Loomfall.Tests.Themes;

/// <summary>What the manager serves the rest of the scene: the board's pictures, the player's pictures, the play screen.</summary>
public sealed class ResourceManagerServicesTests : IDisposable
{
    private readonly TempBundle bundle = new();

    public void Dispose() => bundle.Dispose();

    [Fact]
    public void TheManagerIsTheStagesArtPictureSinkAndTemplatesUntilItIsDestroyed()
    {
        using var f = new ThemeFixture();
        ResourceManager m = f.Manager;
        Assert.Same(m, f.Stage.GetService<ICardArt>());
        Assert.Same(m, f.Stage.GetService<IUserPictureSink>());
        Assert.Same(m, f.Stage.GetService<IPanelTemplateSource>());

        Assert.Equal("slot", m.GetSlotFrame()?.Name);
        Assert.Same(m.GetSlotFrame(), m.GetSlotFrame());
        Assert.Equal(1, m.OpenedCount(ResourceManager.ScenePackage));
        // No frame has been stepped, so the scene package is closed within the request itself and
        // not by a delay.
        Assert.False(m.IsOpen(ResourceManager.ScenePackage));

        Assert.NotNull(m.PlayScreenTemplate());
        Assert.True(m.IsOpen(ResourceManager.PanelResPackage));
        // The play screen uses panelres but does not count towards the 18 loads after which that
        // package starts to close.
        Assert.Equal(0, m.PanelTemplatesLoaded);

        m.Destroy();
        Assert.Null(f.Stage.GetService<ICardArt>());
        Assert.Null(f.Stage.GetService<IUserPictureSink>());
        Assert.Null(f.Stage.GetService<IPanelTemplateSource>());
        // Destroying the manager closes panelres at once, without waiting for the load count or
        // any delay.
        Assert.False(m.IsOpen(ResourceManager.PanelResPackage));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ABackgroundPackageWithoutALandscapePictureShowsItsOnePictureInBothOrientations()
    {
        bundle.Add("bg1", w => w.AddPicture("bg1", TempBundle.Solid(6, 9, Rgba32.White)));
        using var f = new ThemeFixture(bundle.Root);
        Sprite? portrait = f.Manager.GetBackgroundSprite(1, landscape: false);
        Assert.Equal("bg1", portrait?.Name);
        // The portrait sprite itself stands in for the missing landscape one, and the package is
        // not opened again to look for it.
        Assert.Same(portrait, f.Manager.GetBackgroundSprite(1, landscape: true));
        Assert.Equal(1, f.Manager.OpenedCount("bg1"));
    }

    [Fact]
    public void ThePlayersPicturesThroughTheSinkAreAppendedOnceAndReplacedAfterwards()
    {
        using var f = new ThemeFixture();
        ResourceManager m = f.Manager;
        IUserPictureSink sink = m;
        f.Step(ThemeFixture.Frame);
        // The count is taken after the first frame, when the packaged backs are in the list, so it
        // is also the index of the player's back.
        int backs = m.CardBackCount;

        // The second round passes the same out-of-range index as the first, and must replace the
        // player's entry instead of growing the list.
        for (int i = 0; i < 2; i++)
        {
            sink.AddUserBackground(new Sprite(UserPictures.BackgroundFile, TempBundle.Solid(30, 40, Rgba32.White)), int.MaxValue);
            sink.AddUserCardBack(new Sprite("p", TempBundle.Solid(34, 52, Rgba32.Black)), int.MaxValue);
        }

        Assert.Equal(ResourceManager.BuiltInBackgroundCount + 1, m.BackgroundCount);
        Assert.Equal(backs + 1, m.CardBackCount);
        // The sprite went in as "p"; the framed one that is stored carries the card back file's
        // name.
        Assert.Equal(UserPictures.CardBackFile, m.GetCardBack(backs)?.Name);
        Assert.Equal(UserPictures.BackgroundFile, m.GetBackgroundSprite(ResourceManager.BuiltInBackgroundCount, landscape: true)?.Name);
    }
}
