/*
 * Runs a paged help overlay that stays in the scene and is shown or hidden through its
 * CanvasGroup. Init fills the page list once, sets how many pages can be reached and builds one
 * dot per page; Open, Next and Previous then move the shared index and refresh arrows, dots and
 * content from it. Content is drawn by a coroutine that waits for the language data, and a
 * language change starts the same drawing again. Awake has to run before the other methods, since
 * they use the CanvasGroup and child references it finds.
 */
using System.Collections;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Themes;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>The calendar's help: a few pages of picture and text with page dots, opened on the first visit and by its button.</summary>
public sealed class UIDailyGuide : Component
{
    /// <summary>The help pages' texts; the last one is about the achievements and leaderboards.</summary>
    public static readonly string[] PageKeys =
    [
        "每天都有一局新的挑战，当天获胜即可得到一顶金皇冠。",
        "错过的日子也能补玩，补玩获胜可得到一顶银皇冠。",
        "收集皇冠解锁成就，在排行榜上和其他玩家一较高下。",
    ];

    private readonly List<Image> points = [];
    private readonly ButtonWiring wiring = new();
    private bool initialised;
    /// <summary>
    /// The picture's size as first seen, kept because FitPicture overwrites the node's own size;
    /// null until the first fit.
    /// </summary>
    private System.Numerics.Vector2? pictureArea;

    public List<GuideInfo> infos { get; } = [];

    public Image? ContentImage { get; private set; }

    public Text? ContentText { get; private set; }

    public Button? leftButton { get; private set; }

    public Button? rightButton { get; private set; }

    public Button? closeButton { get; private set; }

    public Image? point { get; private set; }

    public Color4 gray { get; set; } = new(0f, 0f, 0f, 0.5f);

    public CanvasGroup cg { get; private set; } = null!;

    public int index { get; private set; }

    /// <summary>
    /// Pages that can be reached, which may be one less than infos holds; 0 means Init has not run
    /// yet.
    /// </summary>
    public int length { get; private set; }

    public IReadOnlyList<Image> Points => points;

    public bool IsShow => cg.BlocksRaycasts;

    public override void Awake()
    {
        cg = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        ContentImage = Node.FindDeep("ContentImage")?.GetComponent<Image>();
        ContentText = Node.FindDeep("ContentText")?.GetComponent<Text>();
        leftButton = Node.FindDeep("leftButton")?.GetComponent<Button>();
        rightButton = Node.FindDeep("rightButton")?.GetComponent<Button>();
        closeButton = Node.FindDeep("closeButton")?.GetComponent<Button>();
        point = Node.FindDeep("point")?.GetComponent<Image>();
        Hide();
    }

    public override void OnDestroy()
    {
        wiring.UnwireAll();
        Service<LanguageManager>()?.RemoveOnLanguageChange(UpdateContent);
    }

    /// <summary>Sets the pages (leaving out the last without game services), makes the dots and wires the buttons.</summary>
    public void Init(bool HaveGps)
    {
        // Init can run again with another flag, so the pages are added only once while the length
        // and dots below are redone each time.
        if (infos.Count == 0)
        {
            ResoucesManager? r = Service<ResoucesManager>();
            infos.Add(new GuideInfo(PageKeys[0], r?.dayCGold));
            infos.Add(new GuideInfo(PageKeys[1], r?.dayCSilver));
            infos.Add(new GuideInfo(PageKeys[2], r?.dayCGold));
        }

        // With three pages this gives 3, or 2 without game services; the last page stays in the
        // list but Next stops before it.
        length = HaveGps ? infos.Count : infos.Count - 1;
        MakePoints();
        // Wiring and the language listener must be added once only, or a second Init would make
        // one click turn two pages.
        if (initialised)
        {
            return;
        }

        initialised = true;
        wiring.Wire(leftButton, Previous);
        wiring.Wire(rightButton, Next);
        wiring.Wire(closeButton, Close);
        Service<LanguageManager>()?.AddOnLanguageChange(UpdateContent);
    }

    public void Open()
    {
        if (length == 0)
        {
            Init(true);
        }

        cg.Alpha = 1f;
        cg.BlocksRaycasts = true;
        cg.Interactable = true;
        SetButtons(left: false, right: length > 1);
        // The index is reset before the dots and content are drawn, because both read it.
        index = 0;
        PaintPoints();
        UpdateContent();
    }

    public void Next()
    {
        if (index >= length - 1)
        {
            return;
        }

        index++;
        // After a step forward there is at least one page behind, so left is on without a test.
        SetButtons(left: true, right: index < length - 1);
        PaintPoints();
        UpdateContent();
    }

    public void Previous()
    {
        if (index <= 0)
        {
            return;
        }

        index--;
        SetButtons(left: index > 0, right: true);
        PaintPoints();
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
        // A missing language manager waits here as well, a frame at a time, so the lookup for the
        // text below finds one.
        while (Service<LanguageManager>() is not { HaveData: true })
        {
            yield return null;
        }

        if (index < 0 || index >= infos.Count)
        {
            yield break;
        }

        // The index is read after the wait, so if pages were turned meanwhile, each pending run
        // draws the page that is current now.
        GuideInfo page = infos[index];
        if (ContentImage != null)
        {
            ContentImage.Sprite = page.sprite;
            ContentImage.Color = page.sprite != null ? Color4.White : new Color4(1f, 1f, 1f, 0.06f);
            FitPicture(ContentImage, page.sprite);
        }

        if (ContentText != null)
        {
            ContentText.Content = Service<LanguageManager>()!.GetString(page.textKey);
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

        // The smaller ratio fits both sides: a 200 by 100 sprite in a 100 by 100 area gets k = 0.5
        // and becomes 100 by 50.
        float k = MathF.Min(pictureArea.Value.X / sprite.Size.X, pictureArea.Value.Y / sprite.Size.Y);
        image.Node.Size = sprite.Size * k;
    }

    private void MakePoints()
    {
        if (point == null)
        {
            return;
        }

        // Dot 0 is the template's own and is the model for the others, so only the created ones
        // are destroyed.
        for (int i = points.Count - 1; i >= 1; i--)
        {
            points[i].Node.Destroy();
        }

        points.Clear();
        points.Add(point);
        Node parent = point.Node.Parent!;
        float step = point.Node.Size.X * 1.8f;
        // Centres the row on x = 0: three dots 10 wide have a step of 18 and sit at -18, 0 and 18.
        float start = -(length - 1) * step / 2f;
        for (int i = 0; i < length; i++)
        {
            Image dot = i == 0 ? point : parent.CreateChild("point" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent(new Image { Sprite = point.Sprite, RaycastTarget = false });
            dot.Node.Size = point.Node.Size;
            dot.Node.LocalPosition = new System.Numerics.Vector3(start + (i * step), point.Node.LocalPosition.Y, 0f);
            if (i > 0)
            {
                points.Add(dot);
            }
        }

        PaintPoints();
    }

    private void PaintPoints()
    {
        for (int i = 0; i < points.Count; i++)
        {
            points[i].Color = i == index ? Color4.White : gray;
        }
    }

    private void SetButtons(bool left, bool right)
    {
        if (leftButton != null)
        {
            leftButton.Interactable = left;
        }

        if (rightButton != null)
        {
            rightButton.Interactable = right;
        }
    }


    private void Hide()
    {
        cg.Alpha = 0f;
        cg.BlocksRaycasts = false;
        cg.Interactable = false;
    }
}
