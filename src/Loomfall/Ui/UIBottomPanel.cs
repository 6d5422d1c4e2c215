using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Store;

#pragma warning disable IDE1006, CA1707 // the game's established member names, names with underscores (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// One of the play screen's three button bars (bottom in portrait, left or right in landscape): settings,
/// themes, new game, hint and undo. The new-game button pulses while no game is in progress and no window
/// is shown; the undo button pulses when asked. The bar can slide away below its own edge and back.
/// </summary>
public sealed class UIBottomPanel : Component
{
    public const string settingButton = "setting";
    public const string themeButton = "theme";
    public const string newgameButton = "newgame";
    public const string hintButton = "hint";
    public const string undoButton = "undo";

    /// <summary>Seconds of the slide, and of one half of a pulse.</summary>
    public const float SlideTime = 0.3f;

    public const float PulseScale = 1.1f;

    /// <summary>Alpha of a dimmed hint or undo button.</summary>
    public const float DimAlpha = 0.4f;

    private readonly List<(Button Button, Action<string> Handler)> wired = [];
    private int slideSteps;
    private float slideOffset;

    public CanvasGroup? cg_hint { get; private set; }

    public CanvasGroup? cg_undo { get; private set; }

    /// <summary>The buttons in layout order; element 2 is new game and element 4 undo.</summary>
    public IReadOnlyList<Node> buttomTransforms { get; set; } = [];

    public CanvasGroup cg { get; private set; } = null!;

    /// <summary>The bar's height: the distance it slides.</summary>
    public float top { get; private set; }

    public Tweener<Vector3>? tweenerNewgame { get; private set; }

    public Tweener<Vector3>? tweenerUndo { get; private set; }

    public bool isShow { get; private set; } = true;

    /// <summary>Position of the slide, 0 (hidden) to 0.3 (shown).</summary>
    public float aniTimer { get; private set; }

    /// <summary>True while a slide step runs.</summary>
    public bool IsSliding => slideSteps > 0;

    private IPlayScreenGame? Game => Service<IPlayScreenGame>();

    private UIManager? Manager => Service<UIManager>();

    private IAdvertising? Ads => Service<IAdvertising>() ?? Service<IPlatform>()?.Ads;

    public override void Awake()
    {
        cg = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        foreach (Button b in Node.GetComponentsInChildren<Button>(includeInactive: true))
        {
            Action<string> h = OnButtonClick;
            b.OnClick += h;
            wired.Add((b, h));
        }

        if (buttomTransforms.Count == 0)
        {
            buttomTransforms = [.. wired.Select(w => w.Button.Node)];
        }

        cg_hint = GroupOf(hintButton);
        cg_undo = GroupOf(undoButton);
        top = Node.Size.Y;
        if (buttomTransforms.Count > 4)
        {
            tweenerNewgame = Pulse(buttomTransforms[2]);
            tweenerUndo = Pulse(buttomTransforms[4]);
            tweenerUndo.Pause();
        }
        else
        {
            Log.Error("UIBottomPanel: " + Node.Name + " has " + buttomTransforms.Count + " buttons, five expected");
        }

        aniTimer = SlideTime;
    }

    public override void OnDisable()
    {
        // A hidden bar (the side bars in portrait, the bottom bar in landscape) shows no new-game pulse, and
        // one left running would keep a still table busy for ever; Update takes it up again once shown.
        if (tweenerNewgame?.IsPlaying ?? false)
        {
            tweenerNewgame.Pause();
            tweenerNewgame.Rewind();
        }
    }

    public override void OnDestroy()
    {
        foreach ((Button b, Action<string> h) in wired)
        {
            b.OnClick -= h;
        }

        wired.Clear();
        tweenerNewgame?.Kill();
        tweenerUndo?.Kill();
    }

    public override void Update()
    {
        if (tweenerNewgame == null)
        {
            return;
        }

        IPlayScreenGame? game = Game;
        bool busy = (Manager?.WhetherWindowDisplay ?? false) || (game?.Playing ?? false);
        if (tweenerNewgame.IsPlaying && busy)
        {
            tweenerNewgame.Pause();
            tweenerNewgame.Rewind();
        }
        else if (!tweenerNewgame.IsPlaying && !busy)
        {
            tweenerNewgame.Restart();
        }
    }

    public void HintButtonDisable(bool b)
    {
        if (cg_hint != null)
        {
            cg_hint.Alpha = b ? DimAlpha : 1f;
        }
    }

    public void UndoButtonDisable(bool b)
    {
        if (cg_undo != null)
        {
            cg_undo.Alpha = b ? DimAlpha : 1f;
        }
    }

    /// <summary>Starts (unless it already plays) or stops and rewinds the undo pulse.</summary>
    public void ShowUndoAni(bool b)
    {
        if (tweenerUndo == null)
        {
            return;
        }

        if (b)
        {
            if (!tweenerUndo.IsPlaying)
            {
                tweenerUndo.Restart();
            }
        }
        else if (tweenerUndo.IsPlaying)
        {
            tweenerUndo.Pause();
            tweenerUndo.Rewind();
        }
    }

    /// <summary>Orders the buttons for the left-hand setting: reversed in left-hand mode, scene order otherwise.</summary>
    public void ChangeLeftHandMode()
    {
        bool left = Service<DataManager>()!.SettingLeftHandMode;
        foreach (Node n in buttomTransforms)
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

    public void Show() => Show(!isShow);

    /// <summary>Slides the bar in (true) or out below its own edge (false).</summary>
    public void Show(bool b)
    {
        isShow = b;
        slideSteps++;
        float direction = isShow ? 1f : -1f;
        if (isShow)
        {
            Ads?.HideBanner();
            cg.Alpha = 1f;
        }

        aniTimer += (Stage?.DeltaTime ?? 0f) * direction;
        StepSlide();
    }

    public void OnButtonClick(string buttonName)
    {
        IPlayScreenGame? game = Game;
        game?.StopHint();
        UIManager? manager = Manager;
        if (manager != null)
        {
            manager.uiBottomPanel?.ShowUndoAni(false);
            manager.uiLeftPanel?.ShowUndoAni(false);
            manager.uiRightPanel?.ShowUndoAni(false);
        }

        ShowUndoAni(false);
        switch (buttonName)
        {
            case settingButton:
                manager?.Open(UIPanelType.settings);
                break;
            case themeButton:
                manager?.Open(UIPanelType.theme);
                break;
            case newgameButton:
                if (game != null && game.Playing && !game.CanPlay)
                {
                    break;
                }

                manager?.Open(UIPanelType.newgame);
                break;
            case hintButton:
                game?.CancelPendingHint();
                game?.Hint();
                break;
            case undoButton:
                game?.Undo();
                break;
            default:
                Log.Error("button name erro :" + buttonName);
                break;
        }
    }

    /// <summary>The slide's easing: k of the way from hidden to shown at <paramref name="timer"/> seconds.</summary>
    public static float SlideK(float timer) =>
        Math.Clamp((0.5f * MathF.Cos(MathF.PI * ((timer / SlideTime) + 1f))) + 0.5f, 0f, 1f);

    private void StepSlide()
    {
        // One frame of a slide: each running step moves the timer on in the current direction.
        if (aniTimer > 0f && aniTimer < SlideTime)
        {
            aniTimer += (Stage?.DeltaTime ?? 0f) * (isShow ? 1f : -1f);
            Place(SlideK(aniTimer));
            Service<FrameWait>()!.After(0f, StepSlide);
            return;
        }

        if (isShow)
        {
            Place(1f);
            aniTimer = SlideTime;
        }
        else
        {
            Place(0f);
            aniTimer = 0f;
            cg.Alpha = 0f;
        }

        slideSteps = Math.Max(0, slideSteps - 1);
        Ads?.ShowBanner();
    }

    // The slide moves the bar relative to where the layout put it, so a layout switch keeps its place.
    private void Place(float k)
    {
        float offset = -top * (1f - k);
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
