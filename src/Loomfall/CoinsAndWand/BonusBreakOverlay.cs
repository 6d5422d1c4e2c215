using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Platform;

namespace Loomfall.CoinsAndWand;

/// <summary>
/// The bonus break on screen: the scene dimmed and blocked, a panel with the video icon, the seconds left
/// and a bar running down, and a close button. Words are avoided on purpose, so it reads the same in
/// every language. It ends once: watched when the countdown reaches zero, skipped by the close button or
/// the back key (it answers the back key before any panel while it is open).
/// </summary>
public sealed class BonusBreakOverlay : Component, IBackKeyPanel
{
    public const string NodeName = "BonusBreak";
    public const string CloseName = "Close";
    public const string CountdownName = "Countdown";

    private static readonly Color4 Dim = new(0f, 0f, 0f, 0.72f);
    private static readonly Color4 Gold = Color4.FromBytes(240, 185, 58, 255);

    private Action<bool> done = null!;
    private Text countdown = null!;
    private Node bar = null!;
    private float barWidth;
    private bool over;

    public float Seconds { get; private set; }

    public float Remaining { get; private set; }

    /// <summary>The button that skips the break.</summary>
    public Button Close { get; private set; } = null!;

    /// <summary>Builds the overlay on top of everything in <paramref name="stage"/>; <paramref name="done"/> hears whether it was watched.</summary>
    public static BonusBreakOverlay Show(Stage stage, float seconds, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(done);
        Node n = stage.Root.CreateChild(NodeName);
        n.Stretch();
        var overlay = new BonusBreakOverlay { done = done, Seconds = seconds, Remaining = seconds };
        n.AddComponent(overlay);
        overlay.Build();
        stage.SetService<IBackKeyPanel>(overlay);
        return overlay;
    }

    public override void Update()
    {
        if (over)
        {
            return;
        }

        // Always the top of the scene, even when something was added to the root since.
        if (Node.GetSiblingIndex() != Node.Parent!.Children.Count - 1)
        {
            Node.SetAsLastSibling();
        }

        Remaining = MathF.Max(0f, Remaining - (Stage?.DeltaTime ?? 0f));
        Refresh();
        Stage?.WakeWithin(0);
        if (Remaining <= 0f)
        {
            End(watched: true);
        }
    }

    public override void OnDestroy()
    {
        if (!over)
        {
            // Taken away with its scene before it ended: no reward.
            over = true;
            Stage?.RemoveService<IBackKeyPanel>(this);
        }
    }

    /// <summary>The back key skips the break.</summary>
    public void OnBackKey() => Skip();

    /// <summary>Skips the break without the reward.</summary>
    public void Skip()
    {
        if (!over)
        {
            End(watched: false);
        }
    }

    private void Build()
    {
        Func<string, Sprite?> sprites = SceneSprites.Of(Stage);
        Image shade = Node.AddComponent(new Image());
        shade.Color = Dim;
        Vector2 screen = Stage?.ScreenSize ?? new Vector2(1080f, 1920f);
        float u = MathF.Min(screen.X, screen.Y) / 1080f;

        Node panel = Node.CreateChild("Panel");
        panel.Size = new Vector2(620f * u, 520f * u);
        Image frame = panel.AddComponent(new Image { Sprite = sprites("panel"), Type = ImageType.Sliced });
        if (frame.Sprite == null)
        {
            frame.Color = Color4.FromBytes(27, 32, 41, 235);
        }

        Node video = panel.CreateChild("Video");
        video.Size = new Vector2(150f * u, 150f * u);
        video.LocalPosition = new Vector3(0f, 120f * u, 0f);
        Image videoIcon = video.AddComponent(new Image { Sprite = sprites("icon_video"), RaycastTarget = false });
        videoIcon.Color = Gold;

        Node count = panel.CreateChild(CountdownName);
        count.Size = new Vector2(300f * u, 130f * u);
        count.LocalPosition = new Vector3(0f, -40f * u, 0f);
        countdown = count.AddComponent(new Text { FontSize = MathF.Round(110f * u), Alignment = TextAlignment.Center, Bold = true, RaycastTarget = false });

        barWidth = 480f * u;
        Node track = panel.CreateChild("Track");
        track.Size = new Vector2(barWidth, 18f * u);
        track.LocalPosition = new Vector3(0f, -175f * u, 0f);
        track.AddComponent(new Image { Color = new Color4(1f, 1f, 1f, 0.18f), RaycastTarget = false });
        bar = track.CreateChild("Bar");
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.LocalPosition = new Vector3(-barWidth / 2f, 0f, 0f);
        bar.Size = new Vector2(barWidth, 18f * u);
        bar.AddComponent(new Image { Color = Gold, RaycastTarget = false });

        Node close = panel.CreateChild(CloseName);
        close.Size = new Vector2(96f * u, 96f * u);
        close.LocalPosition = new Vector3((310f - 60f) * u, (260f - 60f) * u, 0f);
        close.AddComponent(new Image { Sprite = sprites("icon_close"), Color = Color4.White });
        Close = close.AddComponent(new Button());
        Close.OnClick += _ => Skip();
        Refresh();
    }

    private void Refresh()
    {
        countdown.Content = ((int)MathF.Ceiling(Remaining)).ToString(CultureInfo.InvariantCulture);
        float k = Seconds > 0f ? Remaining / Seconds : 0f;
        bar.Size = bar.Size with { X = barWidth * k };
    }

    private void End(bool watched)
    {
        over = true;
        Stage? s = Stage;
        s?.RemoveService<IBackKeyPanel>(this);
        Node.Destroy();
        done(watched);
    }
}
