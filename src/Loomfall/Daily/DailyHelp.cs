/*
 * Shows a short paged help over the scene, with one picture and text at a time, a row of dots and
 * arrows to turn the pages. Awake must run first, since it finds the child nodes and the canvas
 * group that all showing and hiding goes through. Init then fills the pages, sets how many are
 * reachable and wires the buttons. Open, Next and Previous move the shared page index, then
 * repaint the arrows and dots at once, while the picture and text follow from a coroutine that
 * waits for the language texts.
 */
using System.Collections;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Guide;
using Loomfall.I18n;
using Loomfall.Themes;
using Loomfall.Ui;


namespace Loomfall.Daily;

/// <summary>The calendar's help: a few pages of picture and text with page dots, opened on the first visit and by its button.</summary>
public sealed class DailyHelp : Component
{
    /// <summary>The help pages' texts; the last one is about the achievements and leaderboards.</summary>
    public static readonly string[] PageKeys =
    [
        "每天都有一局新的挑战，当天获胜即可得到一顶金皇冠。",
        "错过的日子也能补玩，补玩获胜可得到一顶银皇冠。",
        "收集皇冠解锁成就，在排行榜上和其他玩家一较高下。",
    ];

    private readonly List<Image> dots = [];
    private readonly ButtonWiring wiring = new();
    private bool initialised;
    /// <summary>
    /// The picture's size before the first fit. Fitting overwrites the node's size, so measuring
    /// the node again would shrink the area from page to page.
    /// </summary>
    private System.Numerics.Vector2? pictureArea;

    public List<GuideInfo> Pages { get; } = [];

    public Image? ContentImage { get; private set; }

    public Text? ContentText { get; private set; }

    public Button? LeftButton { get; private set; }

    public Button? RightButton { get; private set; }

    public Button? CloseButton { get; private set; }

    public Image? FirstDot { get; private set; }

    public Color4 OtherPageColour { get; set; } = new(0f, 0f, 0f, 0.5f);

    public CanvasGroup Group { get; private set; } = null!;

    public int PageIndex { get; private set; }

    /// <summary>
    /// Zero until Init has run, which is how Open knows it must call Init itself.
    /// </summary>
    public int PageCount { get; private set; }

    public IReadOnlyList<Image> Dots => dots;

    /// <summary>
    /// Read from the canvas group, because hiding leaves the node active and changes only the
    /// group.
    /// </summary>
    public bool IsShown => Group.BlocksRaycasts;

    public override void Awake()
    {
        Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        ContentImage = Node.FindDeep("ContentImage")?.GetComponent<Image>();
        ContentText = Node.FindDeep("ContentText")?.GetComponent<Text>();
        LeftButton = Node.FindDeep("leftButton")?.GetComponent<Button>();
        RightButton = Node.FindDeep("rightButton")?.GetComponent<Button>();
        CloseButton = Node.FindDeep("closeButton")?.GetComponent<Button>();
        FirstDot = Node.FindDeep("point")?.GetComponent<Image>();
        Hide();
    }

    public override void OnDestroy()
    {
        // Undoes what Init attached, so that neither a button nor a language change calls into a
        // destroyed component.
        wiring.UnwireAll();
        Service<LanguageManager>()?.RemoveOnLanguageChange(UpdateContent);
    }

    /// <summary>Sets the pages (leaving out the last without game services), makes the dots and wires the buttons.</summary>
    public void Init(bool hasGameServices)
    {
        // Pages already in the list are kept, so a repeated call does not add them twice.
        if (Pages.Count == 0)
        {
            ResourceManager? r = Service<ResourceManager>();
            Pages.Add(new GuideInfo(PageKeys[0], r?.DayGoldCrown));
            Pages.Add(new GuideInfo(PageKeys[1], r?.DaySilverCrown));
            Pages.Add(new GuideInfo(PageKeys[2], r?.DayGoldCrown));
        }

        // The last page stays in the list but out of reach: with three pages and no game services
        // the count is 2, and Next stops at index 1.
        PageCount = hasGameServices ? Pages.Count : Pages.Count - 1;
        MakeDots();
        // A later call may change the page count and dots, but wiring again would make one click
        // turn several pages.
        if (initialised)
        {
            return;
        }

        initialised = true;
        wiring.Wire(LeftButton, Previous);
        wiring.Wire(RightButton, Next);
        wiring.Wire(CloseButton, Close);
        Service<LanguageManager>()?.AddOnLanguageChange(UpdateContent);
    }

    public void Open()
    {
        if (PageCount == 0)
        {
            Init(true);
        }

        Group.Alpha = 1f;
        Group.BlocksRaycasts = true;
        Group.Interactable = true;
        SetButtons(left: false, right: PageCount > 1);
        PageIndex = 0;
        PaintDots();
        UpdateContent();
    }

    public void Next()
    {
        if (PageIndex >= PageCount - 1)
        {
            return;
        }

        PageIndex++;
        SetButtons(left: true, right: PageIndex < PageCount - 1);
        PaintDots();
        UpdateContent();
    }

    public void Previous()
    {
        if (PageIndex <= 0)
        {
            return;
        }

        PageIndex--;
        SetButtons(left: PageIndex > 0, right: true);
        PaintDots();
        UpdateContent();
    }

    public void Close() => Hide();

    /// <summary>Shows the current page once the language texts are there.</summary>
    public void UpdateContent()
    {
        if (Node.ActiveInHierarchy && Enabled)
        {
            StartCoroutine(Render());
        }
    }

    private IEnumerator Render()
    {
        // The page index is read only after this wait, so a coroutine started earlier still draws
        // the page that is current when the texts arrive.
        while (Service<LanguageManager>() is not { IsLoaded: true })
        {
            yield return null;
        }

        if (PageIndex < 0 || PageIndex >= Pages.Count)
        {
            yield break;
        }

        GuideInfo page = Pages[PageIndex];
        if (ContentImage != null)
        {
            ContentImage.Sprite = page.Picture;
            // Without a sprite the image would be a solid white block, so it is faded to a faint
            // panel.
            ContentImage.Color = page.Picture != null ? Color4.White : new Color4(1f, 1f, 1f, 0.06f);
            FitPicture(ContentImage, page.Picture);
        }

        if (ContentText != null)
        {
            ContentText.Content = Service<LanguageManager>()!.GetString(page.TextKey);
        }
    }

    /// <summary>The page picture keeps its shape inside the area the template gives it.</summary>
    private void FitPicture(Image image, Sprite? sprite)
    {
        pictureArea ??= image.Node.Size;
        if (sprite == null || sprite.Size.X <= 0f || sprite.Size.Y <= 0f)
        {
            image.Node.Size = pictureArea.Value;
            return;
        }

        // The smaller ratio makes both sides fit: a 200 by 100 sprite in a 400 by 300 area gives
        // min(2, 3) = 2, so 400 by 200.
        float k = MathF.Min(pictureArea.Value.X / sprite.Size.X, pictureArea.Value.Y / sprite.Size.Y);
        image.Node.Size = sprite.Size * k;
    }

    private void MakeDots()
    {
        if (FirstDot == null)
        {
            return;
        }

        // Stops at index 1 because entry 0 is the template's own dot, which is reused as the
        // pattern for the others.
        for (int i = dots.Count - 1; i >= 1; i--)
        {
            dots[i].Node.Destroy();
        }

        dots.Clear();
        dots.Add(FirstDot);
        Node parent = FirstDot.Node.Parent!;
        float step = FirstDot.Node.Size.X * 1.8f;
        // Centres the row on the parent's origin: three dots 10 wide have a step of 18 and stand
        // at -18, 0 and 18.
        float start = -(PageCount - 1) * step / 2f;
        for (int i = 0; i < PageCount; i++)
        {
            Image dot = i == 0 ? FirstDot : parent.CreateChild("point" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent(new Image { Sprite = FirstDot.Sprite, RaycastTarget = false });
            dot.Node.Size = FirstDot.Node.Size;
            dot.Node.LocalPosition = new System.Numerics.Vector3(start + (i * step), FirstDot.Node.LocalPosition.Y, 0f);
            if (i > 0)
            {
                dots.Add(dot);
            }
        }

        PaintDots();
    }

    private void PaintDots()
    {
        for (int i = 0; i < dots.Count; i++)
        {
            dots[i].Color = i == PageIndex ? Color4.White : OtherPageColour;
        }
    }

    private void SetButtons(bool left, bool right)
    {
        SetButton(LeftButton, left);
        SetButton(RightButton, right);
    }

    // The arrow drawn on the button is a picture of its own, which the button's tint does not reach: the whole
    // button fades, so an arrow that leads nowhere (the first page's back, the last page's next) does not look live.
    private static void SetButton(Button? button, bool on)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = on;
        CanvasGroup fade = button.Node.GetComponent<CanvasGroup>() ?? button.Node.AddComponent(new CanvasGroup());
        fade.Alpha = on ? 1f : 0.3f;
    }


    private void Hide()
    {
        Group.Alpha = 0f;
        Group.BlocksRaycasts = false;
        Group.Interactable = false;
    }
}
