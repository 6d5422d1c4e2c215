using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.I18n;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// The rules as a short book: one picture and one localised text per page, turned with the previous and next
/// buttons and marked by a row of dots. Every opening starts again at the first page.
/// </summary>
public sealed class UINoviceGuide : UIScrollRectPanel, INoviceGuidePages
{
    public const string LeftButtonName = "leftButton";
    public const string RightButtonName = "rightButton";

    /// <summary>The object names looked up when the template sets no reference of its own.</summary>
    public const string ContentImageName = "ContentImage";
    public const string ContentTextName = "ContentText";
    public const string PointName = "Point";

    private readonly List<Image> points = [];
    private LanguageManager? listened;
    private bool renderPending;

    /// <summary>The pages in reading order.</summary>
    public IReadOnlyList<GuideInfo> infos { get; set; } = [];

    public Image? ContentImage { get; set; }

    public Text? ContentText { get; set; }

    public Button? leftButton { get; set; }

    public Button? rightButton { get; set; }

    /// <summary>The first page dot; the others are copies of it made by <see cref="Init"/>.</summary>
    public Image? point { get; set; }

    /// <summary>All page dots, <see cref="point"/> first.</summary>
    public IReadOnlyList<Image> Points => points;

    /// <summary>The colour of the dots of the other pages.</summary>
    public Color4 gray { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The current page, from 0.</summary>
    public int index { get; private set; }

    /// <summary>The number of pages.</summary>
    public int length { get; private set; }

    public bool IsLastIndex => index + 1 == length;

    public override UIPanelType Type => UIPanelType.noviceguide;

    public override void Awake()
    {
        base.Awake();
        ContentImage ??= Node.FindDeep(ContentImageName)?.GetComponent<Image>();
        ContentText ??= Node.FindDeep(ContentTextName)?.GetComponent<Text>();
        leftButton ??= Node.FindDeep(LeftButtonName)?.GetComponent<Button>();
        rightButton ??= Node.FindDeep(RightButtonName)?.GetComponent<Button>();
        point ??= Node.FindDeep(PointName)?.GetComponent<Image>();
    }

    public override void Init()
    {
        length = infos.Count;
        points.Clear();
        if (point != null)
        {
            points.Add(point);
            point.Color = Color4.White;
            Node? row = point.Node.Parent;
            for (int i = 1; i < length && row != null; i++)
            {
                points.Add(CopyOfPoint(point, row, i));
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
        SetInteractable(leftButton, false);
        SetInteractable(rightButton, true);
        Dot(index, gray);
        index = 0;
        Dot(index, Color4.White);
        UpdateContent();
    }

    public void Next()
    {
        // The next button is off on the last page; a press that still arrives must not run past the book.
        if (index >= length - 1)
        {
            return;
        }

        Dot(index, gray);
        index++;
        SetInteractable(leftButton, true);
        if (index >= length - 1)
        {
            SetInteractable(rightButton, false);
        }

        Dot(index, Color4.White);
        UpdateContent();
    }

    public void Previous()
    {
        if (index <= 0)
        {
            return;
        }

        Dot(index, gray);
        index--;
        SetInteractable(rightButton, true);
        if (index <= 0)
        {
            SetInteractable(leftButton, false);
        }

        Dot(index, Color4.White);
        UpdateContent();
    }

    /// <summary>Shows the current page; while the language texts have not arrived it waits for them, one frame at a time.</summary>
    public void UpdateContent()
    {
        LanguageManager? lm = Service<LanguageManager>();
        if (lm is { HaveData: true })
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
            () => IsDestroyed || Service<LanguageManager>() is { HaveData: true },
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

    private Image CopyOfPoint(Image first, Node row, int i)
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
            Color = gray,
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
        if (index < 0 || index >= infos.Count)
        {
            return;
        }

        GuideInfo page = infos[index];
        if (ContentImage != null)
        {
            ContentImage.Sprite = page.sprite;
        }

        if (ContentText != null)
        {
            ContentText.Content = lm.GetString(page.textKey);
        }

        if (scrollRect != null)
        {
            scrollRect.NormalizedPosition = 1f;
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
        if (i >= 0 && i < points.Count)
        {
            points[i].Color = colour;
        }
    }
}
