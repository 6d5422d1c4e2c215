using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Start;

namespace Loomfall.Desktop.Hosting;

/// <summary>
/// The window's first frame shows the start-up splash instead of a black window: built on the stage before the
/// game, from the package the game's start scene shows it from, and taken over by the start scene when the game is
/// built, so nothing on the screen changes between the two. The very first frame is the splash's felt alone, drawn
/// at once; the picture, decoded on a worker meanwhile, joins it in the next frame.
/// </summary>
internal sealed class FirstFrameSplash
{
    private readonly Node picture;

    private FirstFrameSplash(Node picture)
    {
        this.picture = picture;
    }

    public static FirstFrameSplash Show(Stage stage, string packagedDataPath)
    {
        Node splash = Splash.Create(stage.Root, packagedDataPath);
        Node picture = splash.Children[0];
        Vector2 screen = stage.ScreenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        picture.Size = LoadingScene.SplashSize(aspect, splash.Size);
        picture.GetComponent<Image>()?.Sprite?.Picture.PrepareDecoding();
        picture.SetActive(false);
        return new FirstFrameSplash(picture);
    }

    /// <summary>After the first frame: the picture over the felt.</summary>
    public void Reveal()
    {
        if (!picture.IsDestroyed)
        {
            picture.SetActive(true);
        }
    }
}
