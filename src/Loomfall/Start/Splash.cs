using System.Numerics;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Start;

/// <summary>
/// The start-up splash: a full-screen backdrop in the table's colour with the splash picture (9:16, covering
/// the screen) as its first child, drawn above everything until the first game is ready.
/// </summary>
public static class Splash
{
    public const string NodeName = "Splash";
    public const string PictureName = "SplashPicture";
    public const string Package = "scene";
    public const string PictureItem = "splash";

    /// <summary>The felt green the splash picture is painted on, so its edges never show.</summary>
    public static readonly Color4 Backdrop = new(0.07f, 0.24f, 0.16f, 1f);

    /// <summary>Builds the splash under <paramref name="root"/> (or takes the one already there); without a packaged picture it is the backdrop alone.</summary>
    public static Node Create(Node root, string packagedDataPath)
    {
        ArgumentNullException.ThrowIfNull(root);

        // A host that showed the splash in the window's first frame, before the game existed, hands it on: the
        // same picture stays, now drawn above the play scene built under it.
        if (root.FindChild(NodeName) is { IsDestroyed: false } shown)
        {
            shown.SetAsLastSibling();
            return shown;
        }

        Node splash = root.CreateChild(NodeName);
        splash.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        splash.AddComponent(new Image { Color = Backdrop, RaycastTarget = true });
        Node picture = splash.CreateChild(PictureName);
        picture.AddComponent(new Image { Sprite = LoadPicture(packagedDataPath), RaycastTarget = false });
        return splash;
    }

    private static Sprite? LoadPicture(string packagedDataPath)
    {
        string bundle = Path.Combine(packagedDataPath, ResourcePackage.BundleFolder);
        if (!File.Exists(Path.Combine(bundle, Package)))
        {
            return null;
        }

        try
        {
            using ResourcePackage package = ResourcePackage.Open(bundle, Package);
            return new Sprite(PictureItem, package.LoadPicture(PictureItem));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ContentException)
        {
            Log.Error("splash picture cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Sizes the splash picture to cover <paramref name="screen"/> in its 9:16 proportions.</summary>
    public static void FitPicture(Node? splash, Vector2 screen)
    {
        Node? picture = splash is { Children.Count: > 0 } ? splash.Children[0] : null;
        if (picture == null)
        {
            return;
        }

        Vector2 parent = splash!.Size;
        float r = screen.Y > 0 ? screen.X / screen.Y : 1f;
        picture.Size = r >= 0.5625f ? new Vector2(parent.X, parent.X * 1.7777778f) : new Vector2(parent.Y * 0.5625f, parent.Y);
    }
}
