using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// The keyboard's focus among the buttons and toggles of the panel on top (or the daily screen when it is
/// shown): Tab goes to the next one in the panel's own order (top to bottom as the template lists them), Shift+Tab
/// back, Enter presses the focused one as a click would. Focus starts nowhere, so Enter means nothing until
/// Tab has chosen; a new panel on top starts afresh. The focused control is framed, and a list scrolls to show it.
/// </summary>
public sealed class PanelFocus : Component
{
    private Node? scope;
    private Selectable? focused;
    private Node? ring;

    /// <summary>The focused control, or null.</summary>
    public Selectable? Focused => IsValid(focused) && CurrentScope() == scope ? focused : null;

    /// <summary>The object name of the focused control, or null.</summary>
    public string? FocusedName => Focused?.Node.Name;

    private PanelManager? Manager => Service<PanelManager>();

    public override void Awake() => Node.Stage!.GetOrAddService(() => this);

    public override void OnDestroy()
    {
        Clear();
        Node?.Stage?.RemoveService(this);
    }

    /// <summary>Whether the focus is on a control inside <paramref name="panel"/>.</summary>
    public bool HasFocusIn(Node panel) => Focused is Selectable s && IsUnder(s.Node, panel);

    /// <summary>The controls Tab visits in the panel on top, in order.</summary>
    public IReadOnlyList<Selectable> Order()
    {
        Node? top = CurrentScope();
        if (top == null)
        {
            return [];
        }

        var list = new List<Selectable>();
        foreach (Node n in top.SelfAndDescendants())
        {
            // The dark background that closes a panel is a button for the pointer only.
            if (n == top || !n.ActiveInHierarchy || n.Name is ConfirmPanel.BlackMaskName or "Mask")
            {
                continue;
            }

            Selectable? s = (Selectable?)n.GetComponent<Button>() ?? n.GetComponent<Toggle>();
            if (s != null && s.IsLive && s.IsInteractable())
            {
                list.Add(s);
            }
        }

        return list;
    }

    /// <summary>
    /// The control drawn as the panel's default (its one gold button, as "New Deal" in the new-game menu), which Enter
    /// presses while Tab has chosen nothing; null when the panel draws none or several, or answers Enter itself (the
    /// yes/no question).
    /// </summary>
    public Selectable? DefaultControl()
    {
        Node? top = CurrentScope();
        if (top == null || top.GetComponent<ConfirmPanel>() != null)
        {
            return null;
        }

        Selectable? found = null;
        foreach (Selectable s in Order())
        {
            if (s is Button && s.Node.GetComponent<Image>()?.Sprite?.Name is "btn_gold" or "btn_round_gold")
            {
                if (found != null)
                {
                    return null;
                }

                found = s;
            }
        }

        return found;
    }

    /// <summary>Tab (forward) or Shift+Tab: the next control, round the end; false when the panel has none.</summary>
    public bool Step(bool forward)
    {
        IReadOnlyList<Selectable> order = Order();
        if (order.Count == 0)
        {
            Clear();
            return false;
        }

        int at = Focused is Selectable f ? IndexOf(order, f) : -1;
        int next = at < 0 ? (forward ? 0 : order.Count - 1) : (at + (forward ? 1 : order.Count - 1)) % order.Count;
        FocusOn(order[next]);
        return true;
    }

    /// <summary>Enter: presses the focused control (a toggle flips as a click flips it); false with nothing focused.</summary>
    public bool Press() => Press(Focused);

    /// <summary>
    /// Presses <paramref name="f"/>, the control that was focused when Enter came (the focus may have moved on by
    /// the time the press is made); nothing when it has gone or can no longer be pressed.
    /// </summary>
    public bool Press(Selectable? f)
    {
        if (f == null || !IsValid(f))
        {
            return false;
        }

        switch (f)
        {
            case Button b:
                b.Press();
                break;
            case Toggle t:
                t.OnPointerClick(null!);
                break;
        }

        // What the press did may have closed the panel or opened another.
        if (Focused == null)
        {
            Clear();
        }

        return true;
    }

    /// <summary>Drops the focus and its frame.</summary>
    public void Clear()
    {
        focused = null;
        scope = null;
        if (ring is { IsDestroyed: false })
        {
            ring.Destroy();
        }

        ring = null;
    }

    public override void LateUpdate()
    {
        // The panel went away or another came on top: the frame goes with the focus.
        if (focused != null && (!IsValid(focused) || CurrentScope() != scope))
        {
            Clear();
        }
    }

    private static int IndexOf(IReadOnlyList<Selectable> order, Selectable s)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] == s)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsUnder(Node n, Node ancestor)
    {
        for (Node? at = n; at != null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsValid(Selectable? s) => s is { IsLive: true, IsDestroyed: false } && s.Node.ActiveInHierarchy && s.IsInteractable();

    /// <summary>Scrolls the list holding <paramref name="n"/> (if any) just far enough to show it whole.</summary>
    public static void ScrollIntoView(Node n)
    {
        ScrollView? view = n.GetComponentInParent<ScrollView>();
        Node? content = view?.Content;
        Node? viewport = view?.Viewport;
        if (view == null || content == null || viewport == null || !IsUnder(n, content) || n == content)
        {
            return;
        }

        // The control's centre and half height in the content's own units (nothing between them is turned or scaled).
        float y = 0f;
        for (Node? at = n; at != null && at != content; at = at.Parent)
        {
            y += at.LocalPosition.Y;
        }

        y += n.LocalRect.Center.Y;
        float half = n.Size.Y / 2f;
        float fromTop = content.LocalRect.Top - y;
        float height = viewport.Size.Y;
        float offset = view.Offset;
        if (fromTop - half < offset)
        {
            view.Offset = fromTop - half;
        }
        else if (fromTop + half > offset + height)
        {
            view.Offset = fromTop + half - height;
        }
    }

    private Node? CurrentScope()
    {
        PanelManager? ui = Manager;
        if (ui == null)
        {
            return null;
        }

        if (ui.IsDailyCreated && ui.Daily is { IsShown: true } daily)
        {
            return daily.Node;
        }

        return ui.Stack.Count > 0 ? ui.Stack[^1].Node : null;
    }

    private void FocusOn(Selectable s)
    {
        if (ring is { IsDestroyed: false })
        {
            ring.Destroy();
        }

        focused = s;
        scope = CurrentScope();
        ScrollIntoView(s.Node);
        ring = ShapeRings.Of(Node.Stage!).Attach(s, focus: true);
    }
}
