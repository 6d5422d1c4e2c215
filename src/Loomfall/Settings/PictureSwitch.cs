using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;


namespace Loomfall.Settings;

/// <summary>A toggle that shows one picture when on and another when off, on the toggle's own image.</summary>
public sealed class PictureSwitch : Component
{
    private Toggle? toggle;

    public Image? TargetImage { get; private set; }

    /// <summary>Shown while on; the toggle's pressed picture unless set.</summary>
    public Sprite? OnSprite { get; set; }

    /// <summary>Shown while off; the image's own picture unless set.</summary>
    public Sprite? OffSprite { get; set; }

    public override void Awake()
    {
        toggle = Node.GetComponent<Toggle>();
        TargetImage = toggle?.TargetGraphic as Image ?? Node.GetComponent<Image>();
        OffSprite ??= TargetImage?.Sprite;
        OnSprite ??= toggle?.PressedSprite;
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
        if (TargetImage != null)
        {
            TargetImage.Sprite = isOn ? OnSprite : OffSprite;
        }
    }
}
