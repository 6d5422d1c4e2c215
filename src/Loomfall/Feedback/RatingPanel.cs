using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Feedback;

/// <summary>
/// The rating prompt shown before the win panel at a few milestones of won games: five stars that light up
/// one after another to invite a tap, and a submit button. Four or five stars lead to the store rating,
/// fewer to the support mail; either way the prompt never comes back. Closing it leads to the win panel.
/// </summary>
public sealed class RatingPanel : ScrollingPanel
{
    /// <summary>The object names: the stars are "Star1" (leftmost) to "Star5", each with its lit picture "Fill".</summary>
    public const string StarPrefix = "Star";
    public const string StarFillName = "Fill";
    public const string SubmitName = "Submit";
    public const string ContentName = "content";

    /// <summary>The tag of the stars' animation.</summary>
    public const string StarAniTag = "FeedbackStars";

    private static readonly int[] Milestones = [5, 10, 20, 40, 60];

    private Sequence? starAnimation;

    public Text? Content { get; private set; }

    /// <summary>The submit button.</summary>
    public Button? SubmitButton { get; private set; }

    /// <summary>The star buttons, left to right.</summary>
    public IReadOnlyList<Button> StarButtons { get; private set; } = [];

    /// <summary>The stars' lit pictures, in the same order.</summary>
    public IReadOnlyList<Image> StarFills { get; private set; } = [];

    /// <summary>The stars chosen; 0 for none.</summary>
    public int StarCount { get; private set; }

    /// <summary>True while the stars' animation plays.</summary>
    public bool IsAnimating => starAnimation is { IsPlaying: true };

    public override PanelId Type => PanelId.Rating;

    /// <summary>Whether the prompt comes before the win panel: not yet answered, and a milestone of won games.</summary>
    public static bool CanShowRating(DataManager data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.CanShowFeedback && Milestones.Contains(data.RealWinCountV113);
    }

    /// <summary>
    /// Whether the prompt has anywhere to lead: the store page for a good rating or the support address for a poor one.
    /// With neither (placeholders in the application's settings) it is never shown.
    /// </summary>
    public static bool LeadsSomewhere(AppSettings? app) => app is { HasStorePage: true } or { HasSupportAddress: true };

    public override void Awake()
    {
        base.Awake();
        Content = Node.FindDeep(ContentName)?.GetComponent<Text>();
        SubmitButton = Node.FindDeep(SubmitName)?.GetComponent<Button>();
        var buttons = new List<Button>();
        var images = new List<Image>();
        for (int i = 1; Node.FindDeep(StarPrefix + i.ToString(CultureInfo.InvariantCulture)) is Node star; i++)
        {
            if (star.GetComponent<Button>() is Button b && star.FindDeep(StarFillName)?.GetComponent<Image>() is Image fill)
            {
                buttons.Add(b);
                images.Add(fill);
            }
        }

        StarButtons = buttons;
        StarFills = images;
    }

    public override void OnDestroy()
    {
        starAnimation?.Kill();
        starAnimation = null;
        base.OnDestroy();
    }

    public override void Open()
    {
        StarCount = 0;
        foreach (Image img in StarFills)
        {
            img.Color = img.Color with { A = 0f };
        }

        SetSubmit(false);
        if (Service<FrameWait>() is FrameWait wait)
        {
            wait.After(AnimationTime, () =>
            {
                // Closed again before the opening finished: nothing to animate.
                if (Group.Alpha > 0f && Service<PanelManager>()?.GetTop() == PanelId.Rating)
                {
                    AnimateStars();
                }
            });
        }

        base.Open();
    }

    public override void Close()
    {
        starAnimation?.Kill();
        starAnimation = null;
        base.Close();
    }

    /// <summary>The stars light up one after another, pulse together and go out; then the submit button answers.</summary>
    public void AnimateStars()
    {
        starAnimation?.Kill();
        SetSubmit(false);
        if (Node?.Stage == null || StarButtons.Count == 0)
        {
            SetSubmit(true);
            return;
        }

        TweenEngine engine = TweenEngine.For(Node);
        Sequence seq = engine.Sequence().SetTag(StarAniTag);
        for (int i = 0; i < StarButtons.Count; i++)
        {
            Node star = StarButtons[i].Node;
            Image img = StarFills[i];
            star.LocalScale = Vector3One;
            seq.AppendCallback(() => img.Color = img.Color with { A = 1f });
            seq.Append(star.ScaleTo(1.2f, 0.05f));
            seq.Append(star.ScaleTo(1f, 0.1f));
        }

        Together(seq, star => star.ScaleTo(0.8f, 0.2f));
        Together(seq, star => star.ScaleTo(1.2f, 0.2f));
        Together(seq, star => star.ScaleTo(1f, 0.2f));
        double fadeAt = seq.Duration;
        foreach (Image img in StarFills)
        {
            seq.Insert(fadeAt, img.FadeTo(0f, 0.1f));
        }

        seq.AppendCallback(() => SetSubmit(true));
        starAnimation = seq;
    }

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName == CloseButton)
        {
            PanelManager? ui = Service<PanelManager>();
            ui?.Close();
            ui?.Open(PanelId.Win);
            return;
        }

        if (buttonName == SubmitName)
        {
            OnCommitClick();
            return;
        }

        if (buttonName.StartsWith(StarPrefix, StringComparison.Ordinal)
            && int.TryParse(buttonName.AsSpan(StarPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int i)
            && i >= 1 && i <= StarButtons.Count)
        {
            ChooseStars(i);
        }

        // Anything else on the prompt is decoration.
    }

    /// <summary>Stars 1 to <paramref name="i"/> lit, the others dark; only once the animation has ended.</summary>
    public void ChooseStars(int i)
    {
        if (SubmitButton is { Interactable: false })
        {
            return;
        }

        StarCount = i;
        for (int k = 0; k < StarFills.Count; k++)
        {
            Image img = StarFills[k];
            img.Color = img.Color with { A = k < i ? 1f : 0f };
        }
    }

    public void OnCommitClick()
    {
        if (StarCount == 0)
        {
            AnimateStars();
        }
        else if (StarCount >= 4)
        {
            ToStoreRating();
        }
        else
        {
            ToSupportMail();
        }
    }

    /// <summary>A good rating: on to the store page's invitation, or, with no store page, straight to the win panel.</summary>
    public void ToStoreRating() => Leave(Service<AppSettings>() is { HasStorePage: true } ? PanelId.RateOnStore : PanelId.Win);

    /// <summary>A poor rating: on to the offer to write to support, or, with no support address, straight to the win panel.</summary>
    public void ToSupportMail() => Leave(Service<AppSettings>() is { HasSupportAddress: true } ? PanelId.SupportMail : PanelId.Win);

    private static System.Numerics.Vector3 Vector3One => System.Numerics.Vector3.One;

    private void Together(Sequence seq, Func<Node, Tween> step)
    {
        double at = seq.Duration;
        foreach (Button b in StarButtons)
        {
            seq.Insert(at, step(b.Node));
        }
    }

    private void Leave(PanelId next)
    {
        if (Service<DataManager>() is DataManager data)
        {
            data.CanShowFeedback = false;
        }

        PanelManager? ui = Service<PanelManager>();
        ui?.Close();
        ui?.Open(next);
    }

    private void SetSubmit(bool on)
    {
        if (SubmitButton != null)
        {
            SubmitButton.Interactable = on;
        }
    }
}
