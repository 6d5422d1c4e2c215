using System.Numerics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Start;

namespace Loomfall.Ui;

/// <summary>
/// What the window shows when a packaged file the game cannot do without is unreadable (a language file, the one
/// place every text comes from): the splash would otherwise stay up for ever. The message names the file and says
/// why; it is in English, since the texts in the player's language are what could not be read.
/// </summary>
public static class StartupFailureScreen
{
    public const string NodeName = "StartupFailure";

    /// <summary>The message for <paramref name="file"/> (its full path) and the reason it cannot be read.</summary>
    public static string Message(string file, string why) =>
        "Loomfall cannot start: a file it needs is missing or damaged.\n\n" + file + "\n" + why
        + "\n\nReinstalling the game puts it back. Press any key to close.";

    /// <summary>Covers the whole window, splash included, with the message.</summary>
    public static Node Show(Stage stage, string message)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Node screen = stage.Root.FindChild(NodeName) ?? stage.Root.CreateChild(NodeName);
        screen.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        if (screen.GetComponent<Image>() == null)
        {
            screen.AddComponent(new Image { Color = Splash.Backdrop, RaycastTarget = true });

            // A click anywhere closes, as a key does; the program then ends with a failure.
            screen.AddComponent(new Button()).OnClick += _ => stage.GetService<IPlatform>()?.Host.HomeQuit();
        }

        Node label = screen.FindChild("Message") ?? screen.CreateChild("Message");
        Vector2 size = stage.ScreenSize;
        float u = MathF.Max(0.4f, MathF.Min(size.X, size.Y) / 1080f);
        label.Size = new Vector2(size.X * 0.86f, size.Y * 0.8f);
        Text text = label.GetComponent<Text>() ?? label.AddComponent(new Text { Alignment = TextAlignment.Center, Wrap = true, RaycastTarget = false });
        text.FontSize = MathF.Round(40f * u);
        text.Color = Color4.White;
        text.Content = message;
        screen.SetAsLastSibling();
        stage.MarkChanged();
        return screen;
    }
}
