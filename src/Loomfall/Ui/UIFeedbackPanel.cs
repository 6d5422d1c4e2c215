using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Store;

#pragma warning disable IDE1006, CA1707 // the game's established member names, names with underscores (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// The rating prompt shown before the win panel at a few milestones of won games: five stars that light up
/// one after another to invite a tap, and a submit button. Four or five stars lead to the store rating,
/// fewer to the support mail; either way the prompt never comes back. Closing it leads to the win panel.
/// </summary>
public sealed class UIFeedbackPanel : UIScrollRectPanel
{
    /// <summary>The object names: the stars are "Star1" (leftmost) to "Star5", each with its lit picture "Fill".</summary>
    public const string StarPrefix = "Star";
    public const string StarFillName = "Fill";
    public const string SubmitName = "Submit";
    public const string ContentName = "content";

    /// <summary>The tag of the stars' animation.</summary>
    public const string StarAniTag = "FeedbackStars";

    private static readonly int[] Milestones = [5, 10, 20, 40, 60];

    private Sequence? ani;

    public Text? content { get; private set; }

    /// <summary>The submit button.</summary>
    public Button? go_fb_Button { get; private set; }

    /// <summary>The star buttons, left to right.</summary>
    public IReadOnlyList<Button> statBtns { get; private set; } = [];

    /// <summary>The stars' lit pictures, in the same order.</summary>
    public IReadOnlyList<Image> statImgs { get; private set; } = [];

    /// <summary>The stars chosen; 0 for none.</summary>
    public int startCount { get; private set; }

    /// <summary>True while the stars' animation plays.</summary>
    public bool IsAnimating => ani is { IsPlaying: true };

    public override UIPanelType Type => UIPanelType.feedback;

    /// <summary>Whether the prompt comes before the win panel: not yet answered, and a milestone of won games.</summary>
    public static bool CanShowFB(DataManager data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.CanShowFB && Milestones.Contains(data.RealWinCount_FB);
    }

    public override void Awake()
    {
        base.Awake();
        content = Node.FindDeep(ContentName)?.GetComponent<Text>();
        go_fb_Button = Node.FindDeep(SubmitName)?.GetComponent<Button>();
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

        statBtns = buttons;
        statImgs = images;
    }

    public override void OnDestroy()
    {
        ani?.Kill();
        ani = null;
        base.OnDestroy();
    }

    public override void Open()
    {
        startCount = 0;
        foreach (Image img in statImgs)
        {
            img.Color = img.Color with { A = 0f };
        }

        SetSubmit(false);
        if (Service<FrameWait>() is FrameWait wait)
        {
            wait.After(aniTime, () =>
            {
                // Closed again before the opening finished: nothing to animate.
                if (canvasGroup.Alpha > 0f && Service<UIManager>()?.GetTop() == UIPanelType.feedback)
                {
                    Ani();
                }
            });
        }

        base.Open();
    }

    public override void Close()
    {
        ani?.Kill();
        ani = null;
        base.Close();
    }

    /// <summary>The stars light up one after another, pulse together and go out; then the submit button answers.</summary>
    public void Ani()
    {
        ani?.Kill();
        SetSubmit(false);
        if (Node?.Stage == null || statBtns.Count == 0)
        {
            SetSubmit(true);
            return;
        }

        TweenEngine engine = TweenEngine.For(Node);
        Sequence seq = engine.Sequence().SetTag(StarAniTag);
        for (int i = 0; i < statBtns.Count; i++)
        {
            Node star = statBtns[i].Node;
            Image img = statImgs[i];
            star.LocalScale = Vector3One;
            seq.AppendCallback(() => img.Color = img.Color with { A = 1f });
            seq.Append(star.ScaleTo(1.2f, 0.05f));
            seq.Append(star.ScaleTo(1f, 0.1f));
        }

        Together(seq, star => star.ScaleTo(0.8f, 0.2f));
        Together(seq, star => star.ScaleTo(1.2f, 0.2f));
        Together(seq, star => star.ScaleTo(1f, 0.2f));
        double fadeAt = seq.Duration;
        foreach (Image img in statImgs)
        {
            seq.Insert(fadeAt, img.FadeTo(0f, 0.1f));
        }

        seq.AppendCallback(() => SetSubmit(true));
        ani = seq;
    }

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName == CloseButton)
        {
            UIManager? ui = Service<UIManager>();
            ui?.Close();
            ui?.Open(UIPanelType.win);
            return;
        }

        if (buttonName == SubmitName)
        {
            OnCommitClick();
            return;
        }

        if (buttonName.StartsWith(StarPrefix, StringComparison.Ordinal)
            && int.TryParse(buttonName.AsSpan(StarPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int i)
            && i >= 1 && i <= statBtns.Count)
        {
            ChooseStars(i);
        }

        // Anything else on the prompt is decoration.
    }

    /// <summary>Stars 1 to <paramref name="i"/> lit, the others dark; only once the animation has ended.</summary>
    public void ChooseStars(int i)
    {
        if (go_fb_Button is { Interactable: false })
        {
            return;
        }

        startCount = i;
        for (int k = 0; k < statImgs.Count; k++)
        {
            Image img = statImgs[k];
            img.Color = img.Color with { A = k < i ? 1f : 0f };
        }
    }

    public void OnCommitClick()
    {
        if (startCount == 0)
        {
            Ani();
        }
        else if (startCount >= 4)
        {
            ToEvaluate();
        }
        else
        {
            ToFeedBack();
        }
    }

    public void ToEvaluate() => Leave(UIPanelType.feedback1);

    public void ToFeedBack() => Leave(UIPanelType.feedback2);

    private static System.Numerics.Vector3 Vector3One => System.Numerics.Vector3.One;

    private void Together(Sequence seq, Func<Node, Tween> step)
    {
        double at = seq.Duration;
        foreach (Button b in statBtns)
        {
            seq.Insert(at, step(b.Node));
        }
    }

    private void Leave(UIPanelType next)
    {
        if (Service<DataManager>() is DataManager data)
        {
            data.CanShowFB = false;
        }

        UIManager? ui = Service<UIManager>();
        ui?.Close();
        ui?.Open(next);
    }

    private void SetSubmit(bool on)
    {
        if (go_fb_Button != null)
        {
            go_fb_Button.Interactable = on;
        }
    }
}
