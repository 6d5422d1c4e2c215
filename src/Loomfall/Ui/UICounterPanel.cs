using System.Collections;
using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// A counter that slides in beside the panels that deal in what it counts and slides away when the last of
/// them closes. It is shared: <see cref="references"/> counts the panels that want it, and it is never pushed
/// on the panel stack. The slide moves <see cref="root"/> along x between its resting place (0) and 320 units
/// away, on the side <see cref="AwaySide"/> names.
/// </summary>
public abstract class UICounterPanel : UIPanelBase
{
    /// <summary>How far away the counter rests while hidden.</summary>
    public const float AwayX = 320f;

    /// <summary>Layout units the slide covers per panel animation time.</summary>
    public const float SlideSpeed = 330f;

    /// <summary>The sliding part (the template's "root"; the panel's node when it has none).</summary>
    public Node root { get; private set; } = null!;

    /// <summary>The count text ("text", else the first text among the children).</summary>
    public Text? text { get; private set; }

    /// <summary>How many open panels currently want the counter.</summary>
    public int references { get; private set; }

    /// <summary>True while the slide runs.</summary>
    public bool IsSliding => moveCor != null;

    /// <summary>+1 when the counter hides to the right, -1 to the left.</summary>
    protected abstract float AwaySide { get; }

    private Coroutine? moveCor;

    public override void Awake()
    {
        base.Awake();
        root = Node.FindDeep("root") ?? Node;
        text = Node.FindDeep("text")?.GetComponent<Text>() ?? Node.GetComponentInChildren<Text>(includeInactive: true);
        SetX(AwaySide * AwayX);
    }

    /// <summary>A panel that shows the counter opened: the first one brings it in.</summary>
    public override void Open()
    {
        if (references == 0)
        {
            base.Open();
            OnShown();
            moveCor ??= StartCoroutine(Slide());
        }

        references++;
        Node.SetAsLastSibling();
    }

    /// <summary>A panel that showed the counter closed: the last one sends it away.</summary>
    public override void Close()
    {
        // More closes than opens would leave the count below zero and the next opening unseen.
        if (references == 0)
        {
            return;
        }

        references--;
        if (references == 0)
        {
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
            moveCor ??= StartCoroutine(Slide());
        }
    }

    public void UpdateText(int count)
    {
        if (text != null)
        {
            text.Content = count.ToString(CultureInfo.InvariantCulture);
        }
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
        float speed = SlideSpeed / MathF.Max(Service<GameTimings>()?.PanelAniTime ?? UIPanel.DefaultAniTime, 0.01f);
        SetX(side * (canvasGroup.BlocksRaycasts ? AwayX - 1f : 1f));
        while (true)
        {
            yield return null;
            float step = speed * (Stage?.DeltaTime ?? 0f);
            float x = root.LocalPosition.X + (canvasGroup.BlocksRaycasts ? -side * step : side * step);
            SetX(x);
            if (side * x <= 0f || side * x >= AwayX)
            {
                break;
            }
        }

        if (!canvasGroup.BlocksRaycasts)
        {
            canvasGroup.Alpha = 0f;
            OnHidden();
        }

        SetX(canvasGroup.BlocksRaycasts ? 0f : side * AwayX);
        moveCor = null;
    }

    private void SetX(float x) => root.LocalPosition = root.LocalPosition with { X = x };
}
