using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// Shows which control the pointer is over, as a desktop does: the button or toggle under the pointer, when it can be
/// pressed, gets a soft outline of its own shape. It follows the pointer's moves and what opens or closes under a
/// pointer that stays still; the keyboard's focus ring takes the place of the hover outline on the control it frames.
/// </summary>
public sealed class PointerHover : Component
{
    private InputSystem? input;
    private long seenEvents = -1;
    private Node? seenTop;
    private Selectable? hovered;
    private Node? ring;

    /// <summary>The control the pointer is over and could press, or null.</summary>
    public Selectable? Hovered => ring != null ? hovered : null;

    public override void Awake() => Node.Stage!.GetOrAddService(() => this);

    public override void Start() => input = Service<InputSystem>();

    public override void OnDestroy()
    {
        Drop();
        Node?.Stage?.RemoveService(this);
    }

    public override void LateUpdate()
    {
        if (input == null)
        {
            return;
        }

        PanelManager? ui = Service<PanelManager>();
        Node? top = ui is { Stack.Count: > 0 } ? ui.Stack[^1].Node : null;
        bool lost = hovered != null && !Pressable(hovered);
        if (input.DeliveredCount == seenEvents && top == seenTop && !lost)
        {
            KeepRingRight();
            return;
        }

        // Asked afresh rather than taken from the last event: a panel may have opened or closed under a still pointer.
        seenEvents = input.DeliveredCount;
        seenTop = top;
        Selectable? now = input.Pointer.IsDragging || !input.PointerInWindow ? null : ControlAt(input.Raycast(input.Pointer.Position));
        if (now != hovered)
        {
            Drop();
            hovered = now;
        }

        KeepRingRight();
    }

    private void KeepRingRight()
    {
        // The focus ring already marks that control; two outlines on one button would read as one thick one.
        bool show = hovered != null && Pressable(hovered) && Service<PanelFocus>()?.Focused != hovered;
        if (show && ring is not { IsDestroyed: false })
        {
            ring = ShapeRings.Of(Node.Stage!).Attach(hovered!, focus: false);
        }
        else if (!show && ring != null)
        {
            RemoveRing();
        }
    }

    private static Selectable? ControlAt(Node? hit)
    {
        for (Node? n = hit; n != null; n = n.Parent)
        {
            if (n.IsDestroyed)
            {
                return null;
            }

            Selectable? s = (Selectable?)n.GetComponent<Button>() ?? n.GetComponent<Toggle>();
            if (s is { IsLive: true })
            {
                return Pressable(s) ? s : null;
            }
        }

        return null;
    }

    // The dark background that closes a panel is a button too, but showing it as one would light the whole screen.
    private static bool Pressable(Selectable s) =>
        s is { IsLive: true, IsDestroyed: false } && s.Node.ActiveInHierarchy && s.IsInteractable()
        && s.Node.Name != ConfirmPanel.BlackMaskName && !s.Node.Name.Equals("mask", StringComparison.OrdinalIgnoreCase);

    private void Drop()
    {
        RemoveRing();
        hovered = null;
    }

    private void RemoveRing()
    {
        if (ring is { IsDestroyed: false })
        {
            ring.Destroy();
        }

        ring = null;
    }
}
