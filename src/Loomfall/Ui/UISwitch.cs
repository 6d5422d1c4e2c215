using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>A toggle that shows one picture when on and another when off, on the toggle's own image.</summary>
public sealed class UISwitch : Component
{
    private Toggle? toggle;

    public Image? image { get; private set; }

    /// <summary>Shown while on; the toggle's pressed picture unless set.</summary>
    public Sprite? on { get; set; }

    /// <summary>Shown while off; the image's own picture unless set.</summary>
    public Sprite? off { get; set; }

    public override void Awake()
    {
        toggle = Node.GetComponent<Toggle>();
        image = toggle?.TargetGraphic as Image ?? Node.GetComponent<Image>();
        off ??= image?.Sprite;
        on ??= toggle?.PressedSprite;
        if (toggle != null)
        {
            toggle.OnValueChanged += Show;
            Show(toggle.IsOn);
        }
    }

    public override void OnDestroy()
    {
        if (toggle != null)
        {
            toggle.OnValueChanged -= Show;
        }
    }

    private void Show(bool isOn)
    {
        if (image != null)
        {
            image.Sprite = isOn ? on : off;
        }
    }
}
