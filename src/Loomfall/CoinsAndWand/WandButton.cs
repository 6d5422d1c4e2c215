using System.Collections;
using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.Layout;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.CoinsAndWand;

/// <summary>
/// The wand button of the play screen: shows the wands in hand ("+" with none) and, during play, opens the
/// use-the-wand dialog. It stands on the side of the hand that plays (mirrored in left-hand mode) and can
/// slide away to that edge and back.
/// </summary>
public sealed class WandButton : Component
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
    private Coroutine? slideRoutine;
    private IDisposable? layoutListener;

    public CanvasGroup Group { get; private set; } = null!;

    public CanvasGroup? TipGroup { get; private set; }

    public Text? CountText { get; private set; }

    public bool SlidesIn { get; private set; } = true;

    private bool hiddenForWin;

    /// <summary>Position of the slide, 0 (hidden) to 0.3 (shown).</summary>
    public float SlideTimer { get; private set; }

    /// <summary>The button is shown (takes touches).</summary>
    public bool IsShown => Group.BlocksRaycasts;

    /// <summary>Where it slides when hidden: off towards its own edge.</summary>
    public Vector3 HiddenPosition => new((Data?.SettingLeftHandMode ?? false) ? -HideDistance : HideDistance, 0f, 0f);

    /// <summary>The sliding part ("MagicSlide"; the node itself when the template has none).</summary>
    public Node SlidingPart { get; private set; } = null!;

    private DataManager? Data => Service<DataManager>();

    public override void Awake()
    {
        Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        TipGroup = Node.FindDeep("Tips")?.GetComponent<CanvasGroup>();
        tip = new TouchDismissedTip(this, TipGroup);
        CountText = Node.FindDeep("Count")?.GetComponent<Text>();
        SlidingPart = Node.FindDeep("MagicSlide") ?? Node;
        button = Node.GetComponentInChildren<Button>(includeInactive: true);
        if (button != null)
        {
            button.OnClick += Clicked;
        }

        SetWandCount(Data?.MagicCount ?? 0);
        SlideTimer = SlideTime;
        Stage?.GetOrAddService(() => this);
    }

    public override void Start()
    {
        DataManager? data = Data;
        if (data != null && data.DealsSinceMagicButtonShown <= ShowNewGames && data.StuckDialogsSinceMagicButtonShown <= ShowStuckDialogs)
        {
            Visible(true);
        }

        layoutListener ??= Service<AdaptiveController>()?.AddListener((_, _) => FollowHand(), LayoutPriority);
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

    public void SetWandCount(int count)
    {
        if (CountText != null)
        {
            CountText.Content = count <= 0 ? "+" : count.ToString(CultureInfo.InvariantCulture);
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
        Service<PanelManager>()?.Open(PanelId.UseWand);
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
            if (data.IsFirstMagicButtonShow && Service<FrameWait>() is FrameWait waits)
            {
                waits.After(1f, ShowTip);
            }

            Visible(true);
            data.DealsSinceMagicButtonShown = 0;
            data.StuckDialogsSinceMagicButtonShown = 0;
            return;
        }

        Visible(data.DealsSinceMagicButtonShown <= ShowNewGames && data.StuckDialogsSinceMagicButtonShown <= ShowStuckDialogs && (Service<IPlayScreenGame>()?.Playing ?? false));
    }

    /// <summary>
    /// Away while a won game's celebration and win panel show (it would stand over the figure's cards), back
    /// with the next deal as it was.
    /// </summary>
    public void HideForWin(bool won)
    {
        if (won)
        {
            hiddenForWin = Group.Alpha > 0f;
            Visible(false);
        }
        else if (hiddenForWin)
        {
            hiddenForWin = false;
            Visible(true);
        }
    }

    /// <summary>Slides the button in (<paramref name="on"/> true) or away.</summary>
    public void SlideIn(bool on)
    {
        SlidesIn = on;
        slideRoutine ??= StartCoroutine(SlideStep());
        HideTip();
    }

    /// <summary>The tip shows until the next press anywhere.</summary>
    public void ShowTip() => tip?.Show();

    public void HideTip() => tip?.Hide();

    private void Clicked(string _) => OnClick();

    private void Visible(bool on)
    {
        Group.Alpha = on ? 1f : 0f;
        Group.Interactable = on;
        Group.BlocksRaycasts = on;
    }

    // The button stands with the board, on the side of the playing hand.
    private void FollowHand()
    {
        bool left = Data?.SettingLeftHandMode ?? false;
        Vector3 p = Node.LocalPosition;
        float x = MathF.Abs(p.X);
        Node.LocalPosition = p with { X = left ? -x : x };
        Service<Board.Game>()?.PlaceWand(Node);
        if (!SlidesIn)
        {
            SlidingPart.LocalPosition = HiddenPosition;
        }
    }

    private IEnumerator SlideStep()
    {
        while (true)
        {
            float dt = Stage?.DeltaTime ?? 0f;
            SlideTimer = Math.Clamp(SlideTimer + (SlidesIn ? dt : -dt), 0f, SlideTime);
            float k = Math.Clamp((0.5f * MathF.Cos(MathF.PI * ((SlideTimer / SlideTime) + 1f))) + 0.5f, 0f, 1f);
            SlidingPart.LocalPosition = Vector3.Lerp(HiddenPosition, Vector3.Zero, k);
            if (SlidesIn ? SlideTimer >= SlideTime : SlideTimer <= 0f)
            {
                break;
            }

            yield return null;
        }

        SlidingPart.LocalPosition = SlidesIn ? Vector3.Zero : HiddenPosition;
        SlideTimer = SlidesIn ? SlideTime : 0f;
        slideRoutine = null;
        if (!SlidesIn)
        {
            (Service<IAdvertising>())?.ShowBanner();
        }
    }

}
