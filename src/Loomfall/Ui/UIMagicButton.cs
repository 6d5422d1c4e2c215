using System.Collections;
using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.Layout;
using Loomfall.Store;

#pragma warning disable IDE1006, CA1708 // the game's established member names, members differing only in case (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// The wand button of the play screen: shows the wands in hand ("+" with none) and, during play, opens the
/// use-the-wand dialog. It stands on the side of the hand that plays (mirrored in left-hand mode) and can
/// slide away to that edge and back.
/// </summary>
public sealed class UIMagicButton : Component
{
    /// <summary>Seconds of the slide.</summary>
    public const float SlideTime = 0.3f;

    /// <summary>How far the button slides away when hidden.</summary>
    public const float HideDistance = 180f;

    /// <summary>The most new games, and no-more-moves dialogs, since it was brought forward for it to show by itself.</summary>
    public const int ShowNewGames = 7;

    public const int ShowStuckDialogs = 1;

    /// <summary>After the board's own listener (100): the button keeps clear of the board where it has just been placed.</summary>
    public const int LayoutPriority = 101;

    private Button? button;
    private TouchDismissedTip? tip;
    private Coroutine? slideCor;
    private IDisposable? layoutListener;

    public CanvasGroup cg { get; private set; } = null!;

    public CanvasGroup? tipsCg { get; private set; }

    public Text? magicCount { get; private set; }

    public bool isShow { get; private set; } = true;

    private bool hiddenForWin;

    /// <summary>Position of the slide, 0 (hidden) to 0.3 (shown).</summary>
    public float aniTimer { get; private set; }

    /// <summary>The button is shown (takes touches).</summary>
    public bool IsShow => cg.BlocksRaycasts;

    /// <summary>Where it slides when hidden: off towards its own edge.</summary>
    public Vector3 HidePos => new((Data?.SettingLeftHandMode ?? false) ? -HideDistance : HideDistance, 0f, 0f);

    /// <summary>The sliding part ("MagicSlide"; the node itself when the template has none).</summary>
    public Node Slide { get; private set; } = null!;

    private DataManager? Data => Service<DataManager>();

    public override void Awake()
    {
        cg = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        tipsCg = Node.FindDeep("Tips")?.GetComponent<CanvasGroup>();
        tip = new TouchDismissedTip(this, tipsCg);
        magicCount = Node.FindDeep("Count")?.GetComponent<Text>();
        Slide = Node.FindDeep("MagicSlide") ?? Node;
        button = Node.GetComponentInChildren<Button>(includeInactive: true);
        if (button != null)
        {
            button.OnClick += Clicked;
        }

        SetMagicCount(Data?.MagicCount ?? 0);
        aniTimer = SlideTime;
        Stage?.GetOrAddService(() => this);
    }

    public override void Start()
    {
        DataManager? data = Data;
        if (data != null && data.DMMSC <= ShowNewGames && data.DSCBCM <= ShowStuckDialogs)
        {
            Visible(true);
        }

        layoutListener ??= Service<AdaptiveController>()?.AddLinser((_, _) => FollowHand(), LayoutPriority);
        FollowHand();
    }

    public override void OnDestroy()
    {
        if (button != null)
        {
            button.OnClick -= Clicked;
        }

        layoutListener?.Dispose();
        layoutListener = null;
        Stage?.RemoveService(this);
    }

    public void SetMagicCount(int count)
    {
        if (magicCount != null)
        {
            magicCount.Content = count <= 0 ? "+" : count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>During play only: any hint stops and the use-the-wand dialog opens.</summary>
    public void OnClick()
    {
        IPlayScreenGame? game = Service<IPlayScreenGame>();
        if (game == null || !game.Playing || !game.CanPlay)
        {
            return;
        }

        game.StopHint();
        Service<UIManager>()?.Open(UIPanelType.usemagic);
    }

    /// <summary>With <paramref name="force"/> the button is brought forward (the counters start again); without, it shows when they allow.</summary>
    public void Show(bool force)
    {
        DataManager? data = Data;
        if (data == null)
        {
            return;
        }

        if (force)
        {
            if (data.IsFirstShowDesktopMagic && Service<FrameWait>() is FrameWait waits)
            {
                waits.After(1f, ShowTips);
            }

            Visible(true);
            data.DMMSC = 0;
            data.DSCBCM = 0;
            return;
        }

        Visible(data.DMMSC <= ShowNewGames && data.DSCBCM <= ShowStuckDialogs && (Service<IPlayScreenGame>()?.Playing ?? false));
    }

    /// <summary>
    /// Away while a won game's celebration and win panel show (it would stand over the figure's cards), back
    /// with the next deal as it was.
    /// </summary>
    public void HideForWin(bool won)
    {
        if (won)
        {
            hiddenForWin = cg.Alpha > 0f;
            Visible(false);
        }
        else if (hiddenForWin)
        {
            hiddenForWin = false;
            Visible(true);
        }
    }

    /// <summary>Slides the button in (<paramref name="b"/> true) or away.</summary>
    public void ShowAni(bool b)
    {
        isShow = b;
        slideCor ??= StartCoroutine(SlideStep());
        HideTips();
    }

    /// <summary>The tip shows until the next press anywhere.</summary>
    public void ShowTips() => tip?.Show();

    public void HideTips() => tip?.Hide();

    private void Clicked(string _) => OnClick();

    private void Visible(bool on)
    {
        cg.Alpha = on ? 1f : 0f;
        cg.Interactable = on;
        cg.BlocksRaycasts = on;
    }

    // The button keeps its distance from the edge and takes the side of the playing hand.
    private void FollowHand()
    {
        bool left = Data?.SettingLeftHandMode ?? false;
        Vector3 p = Node.LocalPosition;
        float x = MathF.Abs(p.X);
        Node.LocalPosition = p with { X = left ? -x : x };
        Service<Board.Game>()?.KeepBelowBoard(Node);
        if (!isShow)
        {
            Slide.LocalPosition = HidePos;
        }
    }

    private IEnumerator SlideStep()
    {
        while (true)
        {
            float dt = Stage?.DeltaTime ?? 0f;
            aniTimer = Math.Clamp(aniTimer + (isShow ? dt : -dt), 0f, SlideTime);
            float k = Math.Clamp((0.5f * MathF.Cos(MathF.PI * ((aniTimer / SlideTime) + 1f))) + 0.5f, 0f, 1f);
            Slide.LocalPosition = Vector3.Lerp(HidePos, Vector3.Zero, k);
            if (isShow ? aniTimer >= SlideTime : aniTimer <= 0f)
            {
                break;
            }

            yield return null;
        }

        Slide.LocalPosition = isShow ? Vector3.Zero : HidePos;
        aniTimer = isShow ? SlideTime : 0f;
        slideCor = null;
        if (!isShow)
        {
            (Service<IAdvertising>() ?? Service<IPlatform>()?.Ads)?.ShowBanner();
        }
    }

}
