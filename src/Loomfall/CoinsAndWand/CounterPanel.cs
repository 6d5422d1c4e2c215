using System.Collections;
using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.Ui;


namespace Loomfall.CoinsAndWand;

/// <summary>
/// A counter that slides in beside the panels that deal in what it counts and slides away when the last of
/// them closes. It is shared: <see cref="References"/> counts the panels that want it, and it is never pushed
/// on the panel stack. The slide moves <see cref="Root"/> along x between its resting place (0) and 320 units
/// away, on the side <see cref="AwaySide"/> names.
/// </summary>
public abstract class CounterPanel : PanelBase
{
    /// <summary>How far away the counter rests while hidden.</summary>
    public const float AwayX = 320f;

    /// <summary>Layout units the slide covers per panel animation time.</summary>
    public const float SlideSpeed = 330f;

    /// <summary>The sliding part (the template's "root"; the panel's node when it has none).</summary>
    public Node Root { get; private set; } = null!;

    /// <summary>The count text ("text", else the first text among the children).</summary>
    public Text? CountText { get; private set; }

    /// <summary>How many open panels currently want the counter.</summary>
    public int References { get; private set; }

    /// <summary>True while the slide runs.</summary>
    public bool IsSliding => slideRoutine != null;

    /// <summary>+1 when the counter hides to the right, -1 to the left.</summary>
    protected abstract float AwaySide { get; }

    private Coroutine? slideRoutine;

    public override void Awake()
    {
        base.Awake();
        Root = Node.FindDeep("root") ?? Node;
        CountText = Node.FindDeep("text")?.GetComponent<Text>() ?? Node.GetComponentInChildren<Text>(includeInactive: true);
        SetX(AwaySide * AwayX);
    }

    /// <summary>A panel that shows the counter opened: the first one brings it in.</summary>
    public override void Open()
    {
        if (References == 0)
        {
            base.Open();
            OnShown();
            slideRoutine ??= StartCoroutine(Slide());
        }

        References++;
        Node.SetAsLastSibling();
    }

    /// <summary>A panel that showed the counter closed: the last one sends it away.</summary>
    public override void Close()
    {
        // More closes than opens would leave the count below zero and the next opening unseen.
        if (References == 0)
        {
            return;
        }

        References--;
        if (References == 0)
        {
            Group.Interactable = false;
            Group.BlocksRaycasts = false;
            slideRoutine ??= StartCoroutine(Slide());
        }
    }

    public void UpdateText(int count)
    {
        if (CountText == null)
        {
            return;
        }

        // Coins arriving are counted up where the player sees them; a payment, a first figure or a hidden counter
        // shows the new figure at once.
        if (shownCount is not int shown || count < shown || !Group.BlocksRaycasts)
        {
            ShowCount(count);
            return;
        }

        if (count != countTarget)
        {
            countFrom = shown;
            countTarget = count;
            countElapsed = 0f;
            countRoutine ??= StartCoroutine(CountUp());
        }
    }

    /// <summary>How long the figure takes to count up to coins that arrived.</summary>
    public const float CountUpTime = 0.6f;

    /// <summary>Whether the figure is still counting up to its new value.</summary>
    public bool IsCountingUp => shownCount != countTarget;

    private int? shownCount;
    private int countFrom;
    private int? countTarget;
    private float countElapsed;
    private Coroutine? countRoutine;

    // A coroutine rather than a per-frame update: it keeps the frames coming (the loop sleeps when nothing is due).
    private IEnumerator CountUp()
    {
        while (IsCountingUp && countTarget is int target && CountText != null)
        {
            yield return null;
            countElapsed += Stage?.DeltaTime ?? CountUpTime;
            float u = Math.Clamp(countElapsed / CountUpTime, 0f, 1f);
            float eased = 1f - ((1f - u) * (1f - u));
            int now = u >= 1f ? target : countFrom + (int)MathF.Round((target - countFrom) * eased);
            shownCount = now;
            CountText.Content = now.ToString(CultureInfo.InvariantCulture);
        }

        countRoutine = null;
    }

    private void ShowCount(int count)
    {
        if (countRoutine != null)
        {
            StopCoroutine(countRoutine);
            countRoutine = null;
        }

        shownCount = count;
        countTarget = count;
        CountText!.Content = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The counter has just been shown by its first panel.</summary>
    protected virtual void OnShown()
    {
    }

    /// <summary>The counter has slid away and is hidden.</summary>
    protected virtual void OnHidden()
    {
    }

    // The direction is read every frame, so a close during the opening slide turns it back. The speed is fixed
    // (330 units per panel animation time) and each frame moves by its own duration: a first frame that happens
    // to be very short (the window had been idle) must not slow the whole slide down.
    private IEnumerator Slide()
    {
        float side = AwaySide;
        float speed = SlideSpeed / MathF.Max(Service<GameTimings>()?.PanelAnimationTime ?? AnimatedPanel.DefaultAnimationTime, 0.01f);
        SetX(side * (Group.BlocksRaycasts ? AwayX - 1f : 1f));
        while (true)
        {
            yield return null;
            float step = speed * (Stage?.DeltaTime ?? 0f);
            float x = Root.LocalPosition.X + (Group.BlocksRaycasts ? -side * step : side * step);
            SetX(x);
            if (side * x <= 0f || side * x >= AwayX)
            {
                break;
            }
        }

        if (!Group.BlocksRaycasts)
        {
            Group.Alpha = 0f;
            OnHidden();
        }

        SetX(Group.BlocksRaycasts ? 0f : side * AwayX);
        slideRoutine = null;
    }

    private void SetX(float x) => Root.LocalPosition = Root.LocalPosition with { X = x };
}
