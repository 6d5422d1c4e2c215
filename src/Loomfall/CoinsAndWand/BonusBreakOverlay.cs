using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Platform;

namespace Loomfall.CoinsAndWand;

/// <summary>
/// The bonus break on screen: the scene dimmed and blocked, a panel with its name, the video icon, the seconds
/// left, a line saying how long it lasts and that it pays, a bar running down, how many more pay today, and a
/// close button. It ends once: watched when the countdown reaches zero, skipped by the close button or the back
/// key (it answers the back key before any panel while it is open). Opened with no seconds it only tells (today's
/// breaks are taken): the icon dimmed, no countdown, and a tap anywhere closes it.
/// </summary>
public sealed class BonusBreakOverlay : Component, IBackKeyPanel, IPointerClickHandler
{
    public const string NodeName = "BonusBreak";
    public const string CloseName = "Close";
    public const string CountdownName = "Countdown";
    public const string TitleName = "Title";
    public const string LineName = "Line";
    public const string FootnoteName = "Footnote";

    private static readonly Color4 Dim = new(0f, 0f, 0f, 0.72f);
    private static readonly Color4 Gold = Color4.FromBytes(240, 185, 58, 255);
    private static readonly Color4 Quiet = new(1f, 1f, 1f, 0.72f);

    private Action<bool> done = null!;
    private Text? countdown;
    private Node? bar;
    private float barWidth;
    private bool over;

    public float Seconds { get; private set; }

    public float Remaining { get; private set; }

    /// <summary>Only telling that today's breaks are taken: nothing counts down and nothing is paid.</summary>
    public bool IsNotice => Seconds <= 0f;

    /// <summary>What it says.</summary>
    public BonusBreakWords Words { get; private set; } = null!;

    /// <summary>The button that skips the break.</summary>
    public Button Close { get; private set; } = null!;

    /// <summary>Builds the overlay on top of everything in <paramref name="stage"/>; <paramref name="done"/> hears whether it was watched.</summary>
    public static BonusBreakOverlay Show(Stage stage, float seconds, BonusBreakWords words, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(words);
        ArgumentNullException.ThrowIfNull(done);
        Node n = stage.Root.CreateChild(NodeName);
        n.Stretch();
        var overlay = new BonusBreakOverlay { done = done, Seconds = MathF.Max(0f, seconds), Remaining = MathF.Max(0f, seconds), Words = words };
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

        if (IsNotice)
        {
            return;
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

    /// <summary>A tap on the dimmed scene closes a notice; a running break goes on (only its close button skips it).</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsNotice)
        {
            Skip();
        }
    }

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

        // The panel is laid out in 1080-wide units; a short landscape window scales it down to fit its height too.
        float u = MathF.Min(MathF.Min(screen.X, screen.Y) / 1080f, screen.Y / 900f);

        Node panel = Node.CreateChild("Panel");
        panel.Size = new Vector2(760f * u, 660f * u);
        Image frame = panel.AddComponent(new Image { Sprite = sprites("panel"), Type = ImageType.Sliced });
        if (frame.Sprite == null)
        {
            frame.Color = Color4.FromBytes(27, 32, 41, 235);
        }

        Label(panel, TitleName, Words.Title, new Vector2(560f, 80f), 250f, 52f, u, Gold, bold: true);

        Node video = panel.CreateChild("Video");
        video.Size = new Vector2(130f * u, 130f * u);
        video.LocalPosition = new Vector3(0f, 135f * u, 0f);
        Image videoIcon = video.AddComponent(new Image { Sprite = sprites("icon_video"), RaycastTarget = false });
        videoIcon.Color = IsNotice ? Gold with { A = 0.35f } : Gold;

        if (IsNotice)
        {
            Label(panel, LineName, Words.Line, new Vector2(660f, 220f), -80f, 42f, u, Color4.White, bold: false);
        }
        else
        {
            Node count = panel.CreateChild(CountdownName);
            count.Size = new Vector2(300f * u, 120f * u);
            count.LocalPosition = new Vector3(0f, 10f * u, 0f);
            countdown = count.AddComponent(new Text { FontSize = MathF.Round(100f * u), Alignment = TextAlignment.Center, Bold = true, RaycastTarget = false });

            Label(panel, LineName, Words.Line, new Vector2(680f, 100f), -105f, 38f, u, Color4.White, bold: false);

            barWidth = 480f * u;
            Node track = panel.CreateChild("Track");
            track.Size = new Vector2(barWidth, 16f * u);
            track.LocalPosition = new Vector3(0f, -180f * u, 0f);
            track.AddComponent(new Image { Color = new Color4(1f, 1f, 1f, 0.18f), RaycastTarget = false });
            bar = track.CreateChild("Bar");
            bar.Pivot = new Vector2(0f, 0.5f);
            bar.LocalPosition = new Vector3(-barWidth / 2f, 0f, 0f);
            bar.Size = new Vector2(barWidth, 16f * u);
            bar.AddComponent(new Image { Color = Gold, RaycastTarget = false });

            Label(panel, FootnoteName, Words.Footnote, new Vector2(680f, 70f), -250f, 32f, u, Quiet, bold: false);
        }

        Node close = panel.CreateChild(CloseName);
        close.Size = new Vector2(96f * u, 96f * u);
        close.LocalPosition = new Vector3((380f - 62f) * u, (330f - 62f) * u, 0f);
        close.AddComponent(new Image { Sprite = sprites("icon_close"), Color = Color4.White });
        Close = close.AddComponent(new Button());
        Close.OnClick += _ => Skip();
        Refresh();
    }

    private static void Label(Node panel, string name, string content, Vector2 size, float y, float fontSize, float u, Color4 color, bool bold)
    {
        Node n = panel.CreateChild(name);
        n.Size = size * u;
        n.LocalPosition = new Vector3(0f, y * u, 0f);
        n.AddComponent(new Text
        {
            Content = content,
            FontSize = MathF.Round(fontSize * u),
            Alignment = TextAlignment.Center,
            Bold = bold,
            Wrap = true,
            Color = color,
            RaycastTarget = false,
        });
    }

    private void Refresh()
    {
        if (countdown == null || bar == null)
        {
            return;
        }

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
