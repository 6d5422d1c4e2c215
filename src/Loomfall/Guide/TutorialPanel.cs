using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Ui;


namespace Loomfall.Guide;

/// <summary>
/// The rules as a short book: one picture and one localised text per page, turned with the previous and next
/// buttons and marked by a row of dots. Every opening starts again at the first page.
/// </summary>
public sealed class TutorialPanel : ScrollingPanel, INoviceGuidePages
{
    public const string LeftButtonName = "leftButton";
    public const string RightButtonName = "rightButton";

    /// <summary>The object names looked up when the template sets no reference of its own.</summary>
    public const string ContentImageName = "ContentImage";
    public const string ContentTextName = "ContentText";
    public const string DotName = "Point";

    private readonly List<Image> dots = [];
    private LanguageManager? listened;
    private bool renderPending;

    /// <summary>The pages in reading order.</summary>
    public IReadOnlyList<GuideInfo> Pages { get; set; } = [];

    public Image? ContentImage { get; set; }

    public Text? ContentText { get; set; }

    public Button? LeftButton { get; set; }

    public Button? RightButton { get; set; }

    /// <summary>The first page dot; the others are copies of it made by <see cref="Init"/>.</summary>
    public Image? FirstDot { get; set; }

    /// <summary>All page dots, <see cref="FirstDot"/> first.</summary>
    public IReadOnlyList<Image> Dots => dots;

    /// <summary>The colour of the dots of the other pages.</summary>
    public Color4 OtherPageColour { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The current page, from 0.</summary>
    public int PageIndex { get; private set; }

    /// <summary>The number of pages.</summary>
    public int PageCount { get; private set; }

    public bool IsOnLastPage => PageIndex + 1 == PageCount;

    public override PanelId Type => PanelId.Tutorial;

    public override void Awake()
    {
        base.Awake();
        ContentImage ??= Node.FindDeep(ContentImageName)?.GetComponent<Image>();
        ContentText ??= Node.FindDeep(ContentTextName)?.GetComponent<Text>();
        LeftButton ??= Node.FindDeep(LeftButtonName)?.GetComponent<Button>();
        RightButton ??= Node.FindDeep(RightButtonName)?.GetComponent<Button>();
        FirstDot ??= Node.FindDeep(DotName)?.GetComponent<Image>();
    }

    public override void Init()
    {
        PageCount = Pages.Count;
        dots.Clear();
        if (FirstDot != null)
        {
            dots.Add(FirstDot);
            FirstDot.Color = Color4.White;
            Node? row = FirstDot.Node.Parent;
            for (int i = 1; i < PageCount && row != null; i++)
            {
                dots.Add(CopyOfDot(FirstDot, row, i));
            }
        }

        Listen(Service<LanguageManager>());
    }

    public override void OnDestroy()
    {
        listened?.RemoveOnLanguageChange(UpdateContent);
        listened = null;
        base.OnDestroy();
    }

    public override void Open()
    {
        base.Open();

        // The guide takes touches while it fades in: a player who sees its close button (or the next page's) and
        // taps it at once must not find the tap ignored.
        Group.Interactable = true;
        Group.BlocksRaycasts = true;
        SetInteractable(LeftButton, false);
        SetInteractable(RightButton, true);
        Dot(PageIndex, OtherPageColour);
        PageIndex = 0;
        Dot(PageIndex, Color4.White);
        UpdateContent();
    }

    public void Next()
    {
        // The next button is off on the last page; a press that still arrives must not run past the book.
        if (PageIndex >= PageCount - 1)
        {
            return;
        }

        Dot(PageIndex, OtherPageColour);
        PageIndex++;
        SetInteractable(LeftButton, true);
        if (PageIndex >= PageCount - 1)
        {
            SetInteractable(RightButton, false);
        }

        Dot(PageIndex, Color4.White);
        UpdateContent();
    }

    public void Previous()
    {
        if (PageIndex <= 0)
        {
            return;
        }

        Dot(PageIndex, OtherPageColour);
        PageIndex--;
        SetInteractable(RightButton, true);
        if (PageIndex <= 0)
        {
            SetInteractable(LeftButton, false);
        }

        Dot(PageIndex, Color4.White);
        UpdateContent();
    }

    /// <summary>Shows the current page; while the language texts have not arrived it waits for them, one frame at a time.</summary>
    public void UpdateContent()
    {
        LanguageManager? lm = Service<LanguageManager>();
        if (lm is { IsLoaded: true })
        {
            Render(lm);
            return;
        }

        if (renderPending || Stage is not Stage stage)
        {
            return;
        }

        renderPending = true;
        stage.GetService<FrameWait>()!.Until(
            () => IsDestroyed || Service<LanguageManager>() is { IsLoaded: true },
            () =>
            {
                renderPending = false;
                if (!IsDestroyed && Service<LanguageManager>() is LanguageManager ready)
                {
                    Listen(ready);
                    Render(ready);
                }
            });
    }

    public override void OnButtonClick(string buttonName)
    {
        switch (buttonName)
        {
            case LeftButtonName:
                Previous();
                break;
            case RightButtonName:
                Next();
                break;
            default:
                base.OnButtonClick(buttonName);
                break;
        }
    }

    private Image CopyOfDot(Image first, Node row, int i)
    {
        var node = new Node(first.Node.Name + i.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Size = first.Node.Size,
        };
        row.AddChild(node);
        return node.AddComponent(new Image
        {
            Sprite = first.Sprite,
            Type = first.Type,
            Color = OtherPageColour,
            RaycastTarget = false,
        });
    }

    // The button tints only its own frame; its arrow is dimmed with it, so a page end reads at a glance.
    private static void SetInteractable(Button? b, bool on)
    {
        if (b == null)
        {
            return;
        }

        b.Interactable = on;
        foreach (Graphic g in b.Node.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (g.Node != b.Node)
            {
                g.Tint = on ? Color4.White : b.DisabledColor;
            }
        }
    }

    private void Render(LanguageManager lm)
    {
        if (PageIndex < 0 || PageIndex >= Pages.Count)
        {
            return;
        }

        GuideInfo page = Pages[PageIndex];
        if (ContentImage != null)
        {
            ContentImage.Sprite = page.Picture;
        }

        if (ContentText != null)
        {
            ContentText.Content = lm.GetString(page.TextKey);
        }

        if (Scroller != null)
        {
            Scroller.NormalizedPosition = 1f;
        }
    }

    private void Listen(LanguageManager? lm)
    {
        if (lm == null || ReferenceEquals(lm, listened))
        {
            return;
        }

        listened?.RemoveOnLanguageChange(UpdateContent);
        listened = lm;
        lm.AddOnLanguageChange(UpdateContent);
    }

    private void Dot(int i, Color4 colour)
    {
        if (i >= 0 && i < dots.Count)
        {
            dots[i].Color = colour;
        }
    }
}
