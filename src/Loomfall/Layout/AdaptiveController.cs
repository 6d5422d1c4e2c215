using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;

namespace Loomfall.Layout;

/// <summary>
/// Holds the current layout (0 portrait, 1 portrait left-handed, 2 landscape, 3 landscape left-handed) and
/// scale factor, and tells every listener, lowest priority first, whenever a layout is set. The first
/// controller of a stage is its <c>Service&lt;AdaptiveController&gt;()</c>.
/// </summary>
public sealed class AdaptiveController : Component
{
    /// <summary>Screens wider than this (width / height) take the landscape layout's own match; squarer ones scale by width.</summary>
    public const float WideAspect = 1.5f;

    private readonly List<Callback> changeCallbacks = [];
    private Vector2 screenSize;

    /// <summary>
    /// The authored design of each layout, by id. Portrait layouts are designed at 1080 × 1920 and blend
    /// width and height; landscape ones at 1920 × 1080 and follow the height, since their side bars are
    /// anchored to the screen's edges and a wide window must never push them off its top and bottom.
    /// </summary>
    public static IReadOnlyList<LayoutInfo> DefaultLayoutInfos { get; } =
    [
        new(0.5f, 1080f, 1920f),
        new(0.5f, 1080f, 1920f),
        new(1f, 1920f, 1080f),
        new(1f, 1920f, 1080f),
    ];

    /// <summary><c>layoutInfos</c>: one entry per layout id.</summary>
    public IReadOnlyList<LayoutInfo> LayoutInfos { get; set; } = DefaultLayoutInfos;

    /// <summary><c>layoutID</c>.</summary>
    public int CurrentLayout
    {
        get => LayoutId;
        set => Switch(value, null);
    }

    public int LayoutId { get; private set; }

    /// <summary>Whether a layout has been chosen yet (until then the screen's shape is all anyone can go by).</summary>
    public bool HasSwitched { get; private set; }

    /// <summary><c>scale</c>: the factor of the current layout.</summary>
    public float CurrentScale { get; private set; } = 1f;

    /// <summary>The listeners in calling order.</summary>
    public IReadOnlyList<Callback> ChangeCallbacks => changeCallbacks;

    /// <summary>The screen size at the last <see cref="ChangeLayout"/>.</summary>
    public Vector2 ScreenSize => screenSize;

    /// <summary>
    /// When set, the controller itself watches the stage's screen size every frame and switches layouts
    /// on a change (what the game controller does otherwise); the left-hand setting is read through it.
    /// </summary>
    public Func<bool>? WatchScreen { get; set; }

    /// <summary>
    /// The layout for a screen: portrait (0, or 1 left-handed) unless wider than tall, then landscape
    /// (2, or 3 left-handed). Landscape screens up to <see cref="WideAspect"/> scale by width alone
    /// (match 0); null match means the layout's own. A portrait screen taller than its layout (of
    /// <paramref name="layouts"/>, the default ones when null) was drawn for scales by width too, or the blended
    /// scale would widen the bars past the window's sides. This is the one place the layout is chosen.
    /// </summary>
    public static (int Layout, float? Match) ChooseLayout(Vector2 screen, bool leftHand, IReadOnlyList<LayoutInfo>? layouts = null)
    {
        if (screen.X > screen.Y)
        {
            int id = leftHand ? LayoutIds.LandscapeLeftHand : LayoutIds.Landscape;
            return screen.Y > 0f && screen.X / screen.Y > WideAspect ? (id, null) : (id, 0f);
        }

        int portrait = leftHand ? LayoutIds.PortraitLeftHand : LayoutIds.Portrait;
        layouts ??= DefaultLayoutInfos;
        return portrait < layouts.Count && layouts[portrait].HeightScale(screen) > layouts[portrait].WidthScale(screen)
            ? (portrait, 0f)
            : (portrait, null);
    }

    public override void Awake()
    {
        Node.Stage?.GetOrAddService(() => this);
    }

    public override void Update()
    {
        if (WatchScreen != null)
        {
            CheckLayout(WatchScreen());
        }
    }

    public override void OnDestroy()
    {
        Node?.Stage?.RemoveService(this);
    }

    /// <summary>Switches to layout <paramref name="index"/> scaled with <paramref name="match"/> instead of the layout's own.</summary>
    public void SetCurrentLayout(int index, float match) => Switch(index, match);

    /// <summary>The scale layout <paramref name="id"/> would have on the current screen, without switching.</summary>
    public float Scale(int id) =>
        id >= 0 && id < LayoutInfos.Count ? LayoutInfos[id].Scale(CurrentScreen) : 0f;

    /// <summary>
    /// Registers a listener told (layout id, scale) on every switch. Lower priorities are told first;
    /// equal priorities in the order they registered. Disposing the handle takes the listener off again.
    /// </summary>
    public IDisposable AddListener(Action<int, float> callback, int priority)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var entry = new Callback(callback, priority);
        int at = changeCallbacks.Count;
        while (at > 0 && priority < changeCallbacks[at - 1].Priority)
        {
            at--;
        }

        changeCallbacks.Insert(at, entry);
        return new Registration(this, entry);
    }

    /// <summary>
    /// Places every adaptive element under <paramref name="root"/> (inactive ones too) for the current layout,
    /// as a newly made panel needs before it is shown; the root's own element only when asked.
    /// </summary>
    public void ApplyCurrentLayout(Node root, bool includeRoot = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        Adopt(root);
        foreach (AdaptiveElement e in root.GetComponentsInChildren<AdaptiveElement>(includeInactive: true).ToArray())
        {
            if (includeRoot || e.Node != root)
            {
                e.SetRectTransform(LayoutId, CurrentScale);
            }
        }
    }

    /// <summary>
    /// Gives every node under <paramref name="root"/> whose template declared per-layout placements an
    /// <see cref="AdaptiveElement"/> for them (once); returns how many were added. Call it after building a template.
    /// </summary>
    public static int Adopt(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        int added = 0;
        foreach (TemplateAdaptive t in root.GetComponentsInChildren<TemplateAdaptive>(includeInactive: true).ToArray())
        {
            if (t.Node.GetComponent<AdaptiveElement>() == null)
            {
                t.Node.AddComponent(AdaptiveElement.FromTemplate(t));
                added++;
            }
        }

        return added;
    }

    /// <summary>Switches when the screen size differs from the one of the last switch.</summary>
    public bool CheckLayout(bool leftHand)
    {
        if (CurrentScreen == screenSize)
        {
            return false;
        }

        ChangeLayout(leftHand);
        return true;
    }

    /// <summary>Notes the screen size and sets the layout that fits it and the left-hand setting.</summary>
    public void ChangeLayout(bool leftHand)
    {
        screenSize = CurrentScreen;
        (int id, float? match) = ChooseLayout(screenSize, leftHand, LayoutInfos);
        Switch(id, match);
    }

    private Vector2 CurrentScreen => Node?.Stage?.ScreenSize ?? Vector2.Zero;

    private void Switch(int id, float? match)
    {
        if (id < 0 || id >= LayoutInfos.Count)
        {
            Log.Error("Layout mode range out");
            return;
        }

        LayoutInfo info = LayoutInfos[id];
        LayoutId = id;
        HasSwitched = true;
        CurrentScale = match is float m ? info.GetScale(m, CurrentScreen) : info.Scale(CurrentScreen);
        Node?.MarkChanged();
        foreach (Callback c in changeCallbacks.ToArray())
        {
            try
            {
                c.Action(id, CurrentScale);
            }
            catch (Exception e)
            {
                // One broken listener must not leave the rest of the screen in the old layout.
                Log.Error("layout listener failed at priority " + c.Priority.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
            }
        }
    }

    /// <summary>A layout listener and its priority.</summary>
    public sealed record Callback(Action<int, float> Action, int Priority);

    private sealed class Registration(AdaptiveController owner, Callback entry) : IDisposable
    {
        public void Dispose() => owner.changeCallbacks.Remove(entry);
    }
}
