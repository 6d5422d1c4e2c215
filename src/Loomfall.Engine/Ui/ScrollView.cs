using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Ui;

/// <summary>
/// A vertical scroll view: <see cref="Content"/> (a child of the viewport) slides up and down behind the
/// viewport's rectangle, dragged by the pointer or the wheel and always kept within its range.
/// <see cref="NormalizedPosition"/> reads 1 with the content's top at the viewport's top and 0 with its
/// bottom at the viewport's bottom. Content no taller than the viewport stays at the top.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Node? content;
    private float lastReported = float.NaN;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>The sliding node; its parent is the viewport.</summary>
    public Node? Content
    {
        get => content;
        set
        {
            content = value;
            Clamp();
        }
    }

    /// <summary>The visible window: the content's parent (normally a masked child of this node).</summary>
    public Node? Viewport => content?.Parent;

    /// <summary>Canvas units the content moves per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool IsDragging { get; private set; }

    /// <summary>How far the content can move: its height beyond the viewport's (0 when it fits).</summary>
    public float ScrollRange => content == null || Viewport == null
        ? 0f
        : MathF.Max(0f, ContentHeight - Viewport.Size.Y);

    /// <summary>Distance the content's top has moved above the viewport's top, within 0..ScrollRange.</summary>
    public float Offset
    {
        get => content == null || Viewport == null ? 0f : ContentTop - Viewport.LocalRect.Top;
        set => SetOffset(value);
    }

    /// <summary>1 at the top, 0 at the bottom; settable (values outside 0..1 are clamped).</summary>
    public float NormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0f ? 1f : Math.Clamp(1f - (Offset / range), 0f, 1f);
        }
        set => SetOffset((1f - Math.Clamp(value, 0f, 1f)) * ScrollRange);
    }

    public void ScrollToTop() => NormalizedPosition = 1f;

    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public void OnDrag(PointerEventData eventData)
    {
        if (Viewport == null)
        {
            return;
        }

        var plane = new PlaneTransform(Viewport.WorldMatrix);
        if (!plane.IsInvertible)
        {
            return;
        }

        Vector2 local = plane.ToLocal(eventData.Position) - plane.ToLocal(eventData.Position - eventData.Delta);
        SetOffset(Offset + local.Y);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData) => SetOffset(Offset + (eventData.ScrollDelta * ScrollSensitivity));

    public override void OnDisable() => IsDragging = false;

    // The content may grow or shrink at any time (a grid gains a cell), so the range is enforced every frame.
    public override void LateUpdate() => Clamp();

    private float ContentHeight => content!.Size.Y * content.LocalScale.Y;

    private float ContentTop => content!.LocalPosition.Y + ((1f - content.Pivot.Y) * ContentHeight);

    private void Clamp()
    {
        if (content != null && Viewport != null)
        {
            SetOffset(Offset);
        }
    }

    private void SetOffset(float offset)
    {
        if (content == null || Viewport == null)
        {
            return;
        }

        float s = Math.Clamp(offset, 0f, ScrollRange);
        float top = Viewport.LocalRect.Top + s;
        float y = top - ((1f - content.Pivot.Y) * ContentHeight);
        Vector3 p = content.LocalPosition;
        if (MathF.Abs(p.Y - y) > 1e-4f)
        {
            content.LocalPosition = new Vector3(p.X, y, p.Z);
        }

        float n = NormalizedPosition;
        if (n != lastReported)
        {
            lastReported = n;
            OnValueChanged?.Invoke(n);
        }
    }
}
