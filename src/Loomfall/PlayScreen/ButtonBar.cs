using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.PlayScreen;

/// <summary>
/// One of the play screen's three button bars (bottom in portrait, left or right in landscape): settings,
/// themes, new game, hint and undo. The new-game button pulses while no game is in progress and no window
/// is shown; the undo button pulses when asked. The bar can slide away below its own edge and back.
/// </summary>
public sealed class ButtonBar : Component
{
    public const string SettingsName = "setting";
    public const string ThemeName = "theme";
    public const string NewGameName = "newgame";
    public const string HintName = "hint";
    public const string UndoName = "undo";
    public const string RedoName = "redo";

    /// <summary>Seconds of the slide, and of one half of a pulse.</summary>
    public const float SlideTime = 0.3f;

    public const float PulseScale = 1.1f;

    /// <summary>Alpha of a dimmed hint or undo button.</summary>
    public const float DimAlpha = 0.4f;

    private readonly List<(Button Button, Action<string> Handler)> wired = [];
    private int slideSteps;
    private float slideOffset;

    public CanvasGroup? HintGroup { get; private set; }

    public CanvasGroup? UndoGroup { get; private set; }

    /// <summary>The redo button's group, dimmed while nothing undone waits to be made again; null on a bar without one.</summary>
    public CanvasGroup? RedoGroup { get; private set; }

    /// <summary>The buttons in layout order; element 2 is new game and element 4 undo.</summary>
    public IReadOnlyList<Node> Buttons { get; set; } = [];

    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>The bar's height: the distance it slides.</summary>
    public float Height { get; private set; }

    public Tweener<Vector3>? NewGamePulse { get; private set; }

    public Tweener<Vector3>? UndoPulse { get; private set; }

    public bool IsShown { get; private set; } = true;

    /// <summary>Position of the slide, 0 (hidden) to 0.3 (shown).</summary>
    public float SlideTimer { get; private set; }

    /// <summary>True while a slide step runs.</summary>
    public bool IsSliding => slideSteps > 0;

    private IPlayScreenGame? Game => Service<IPlayScreenGame>();

    private PanelManager? Manager => Service<PanelManager>();

    private IAdvertising? Ads => Service<IAdvertising>();

    public override void Awake()
    {
        Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        foreach (Button b in Node.GetComponentsInChildren<Button>(includeInactive: true))
        {
            Action<string> h = OnButtonClick;
            b.OnClick += h;
            wired.Add((b, h));
        }

        if (Buttons.Count == 0)
        {
            Buttons = [.. wired.Select(w => w.Button.Node)];
        }

        HintGroup = GroupOf(HintName);
        UndoGroup = GroupOf(UndoName);
        RedoGroup = GroupOf(RedoName);
        Height = Node.Size.Y;
        if (Buttons.Count > 4)
        {
            NewGamePulse = Pulse(Buttons[2]);
            UndoPulse = Pulse(Buttons[4]);
            UndoPulse.Pause();
        }
        else
        {
            Log.Error("ButtonBar: " + Node.Name + " has " + Buttons.Count + " buttons, five expected");
        }

        SlideTimer = SlideTime;
    }

    public override void OnDisable()
    {
        // A hidden bar (the side bars in portrait, the bottom bar in landscape) shows no new-game pulse, and
        // one left running would keep a still table busy for ever; Update takes it up again once shown.
        if (NewGamePulse?.IsPlaying ?? false)
        {
            NewGamePulse.Pause();
            NewGamePulse.Rewind();
        }
    }

    public override void OnDestroy()
    {
        foreach ((Button b, Action<string> h) in wired)
        {
            b.OnClick -= h;
        }

        wired.Clear();
        NewGamePulse?.Kill();
        UndoPulse?.Kill();
    }

    public override void Update()
    {
        if (NewGamePulse == null)
        {
            return;
        }

        IPlayScreenGame? game = Game;
        if (RedoGroup != null)
        {
            RedoGroup.Alpha = game is { CanRedo: true, Playing: true } ? 1f : DimAlpha;
        }

        bool busy = (Manager?.IsWindowShown ?? false) || (game?.Playing ?? false);
        if (NewGamePulse.IsPlaying && busy)
        {
            NewGamePulse.Pause();
            NewGamePulse.Rewind();
        }
        else if (!NewGamePulse.IsPlaying && !busy)
        {
            NewGamePulse.Restart();
        }
    }

    public void DimHintButton(bool dim)
    {
        if (HintGroup != null)
        {
            HintGroup.Alpha = dim ? DimAlpha : 1f;
        }
    }

    public void DimUndoButton(bool dim)
    {
        if (UndoGroup != null)
        {
            UndoGroup.Alpha = dim ? DimAlpha : 1f;
        }
    }

    /// <summary>Starts (unless it already plays) or stops and rewinds the undo pulse.</summary>
    public void PulseUndo(bool on)
    {
        if (UndoPulse == null)
        {
            return;
        }

        if (on)
        {
            if (!UndoPulse.IsPlaying)
            {
                UndoPulse.Restart();
            }
        }
        else if (UndoPulse.IsPlaying)
        {
            UndoPulse.Pause();
            UndoPulse.Rewind();
        }
    }

    /// <summary>Orders the buttons for the left-hand setting: reversed in left-hand mode, scene order otherwise.</summary>
    public void OrderForHand()
    {
        bool left = Service<DataManager>()!.SettingLeftHandMode;
        foreach (Node n in Buttons)
        {
            if (left)
            {
                n.SetAsFirstSibling();
            }
            else
            {
                n.SetAsLastSibling();
            }
        }
    }

    public void ToggleShown() => Show(!IsShown);

    /// <summary>Slides the bar in (true) or out below its own edge (false).</summary>
    public void Show(bool show)
    {
        IsShown = show;
        slideSteps++;
        float direction = IsShown ? 1f : -1f;
        if (IsShown)
        {
            Ads?.HideBanner();
            Group.Alpha = 1f;
        }

        SlideTimer += (Stage?.DeltaTime ?? 0f) * direction;
        StepSlide();
    }

    public void OnButtonClick(string buttonName)
    {
        IPlayScreenGame? game = Game;
        game?.StopHint();
        PanelManager? manager = Manager;
        if (manager != null)
        {
            manager.BottomBar?.PulseUndo(false);
            manager.LeftBar?.PulseUndo(false);
            manager.RightBar?.PulseUndo(false);
        }

        PulseUndo(false);
        switch (buttonName)
        {
            case SettingsName:
                manager?.Open(PanelId.Settings);
                break;
            case ThemeName:
                manager?.Open(PanelId.Theme);
                break;
            case NewGameName:
                if (game != null && game.Playing && !game.CanPlay)
                {
                    break;
                }

                manager?.Open(PanelId.NewGame);
                break;
            case HintName:
                game?.CancelPendingHint();
                game?.Hint();
                break;
            case UndoName:
                game?.Undo();
                break;
            case RedoName:
                game?.Redo();
                break;
            default:
                Log.Error("button name erro :" + buttonName);
                break;
        }
    }

    /// <summary>The slide's easing: k of the way from hidden to shown at <paramref name="seconds"/> seconds.</summary>
    public static float SlideProgress(float seconds) =>
        Math.Clamp((0.5f * MathF.Cos(MathF.PI * ((seconds / SlideTime) + 1f))) + 0.5f, 0f, 1f);

    private void StepSlide()
    {
        // One frame of a slide: each running step moves the timer on in the current direction.
        if (SlideTimer > 0f && SlideTimer < SlideTime)
        {
            SlideTimer += (Stage?.DeltaTime ?? 0f) * (IsShown ? 1f : -1f);
            Place(SlideProgress(SlideTimer));
            Service<FrameWait>()!.After(0f, StepSlide);
            return;
        }

        if (IsShown)
        {
            Place(1f);
            SlideTimer = SlideTime;
        }
        else
        {
            Place(0f);
            SlideTimer = 0f;
            Group.Alpha = 0f;
        }

        slideSteps = Math.Max(0, slideSteps - 1);
        Ads?.ShowBanner();
    }

    // The slide moves the bar relative to where the layout put it, so a layout switch keeps its place.
    private void Place(float k)
    {
        float offset = -Height * (1f - k);
        Vector3 p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(p.X, p.Y + offset - slideOffset, p.Z);
        slideOffset = offset;
    }

    private CanvasGroup? GroupOf(string name)
    {
        Node? n = Node.FindDeep(name);
        return n == null ? null : n.GetComponent<CanvasGroup>() ?? n.AddComponent(new CanvasGroup());
    }

    private static Tweener<Vector3> Pulse(Node button) =>
        button.ScaleTo(new Vector3(PulseScale, PulseScale, 1f), SlideTime)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetAutoKill(false);
}
