using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Ui;

/// <summary>
/// A control the player presses: shows normal, pressed and disabled looks on its target graphic (tint and,
/// optionally, a pressed sprite) and answers to presses only while interactable, itself and through every
/// canvas group above it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private bool pressed;
    private Sprite? restingSprite;
    private bool showingPressedSprite;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                pressed = false;
            }

            Refresh();
        }
    }

    /// <summary>The graphic that shows the state; the node's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color4 NormalColor { get; set; } = Color4.White;

    public Color4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Shown on the target image while pressed (also the "on" picture a switch may borrow).</summary>
    public Sprite? PressedSprite { get; set; }

    /// <summary>The pointer went down on this control and has not been released.</summary>
    public bool IsPressed => pressed;

    /// <summary>Interactable itself and not switched off by a canvas group.</summary>
    public bool IsInteractable() => interactable && Node != null && Node.IsInteractable;

    public override void Awake() => TargetGraphic ??= Node.GetComponent<Graphic>();

    public override void OnEnable() => Refresh();

    public override void OnDisable()
    {
        pressed = false;
        Refresh();
    }

    // Canvas groups above may change interactability without telling anyone, so the look is checked each frame.
    public override void LateUpdate() => Refresh();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            pressed = true;
            Refresh();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        Refresh();
    }

    protected void Refresh()
    {
        Graphic? g = TargetGraphic;
        if (g == null)
        {
            return;
        }

        bool on = IsInteractable();
        g.Tint = !on ? DisabledColor : pressed ? PressedColor : NormalColor;
        if (g is Image image)
        {
            bool wantPressed = pressed && on && PressedSprite != null;
            if (wantPressed && !showingPressedSprite)
            {
                restingSprite = image.Sprite;
                image.Sprite = PressedSprite;
                showingPressedSprite = true;
            }
            else if (!wantPressed && showingPressedSprite)
            {
                image.Sprite = restingSprite;
                showingPressedSprite = false;
            }
        }
    }
}
