using Loomfall.Engine.Input;

namespace Loomfall.Engine.Ui;

/// <summary>
/// An on/off control. A click flips it; in a <see cref="ToggleGroup"/> turning one on turns the others off,
/// and unless the group allows it, the one that is on cannot be clicked off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    /// <summary>Raised with the new value whenever the value changes (by click or by code).</summary>
    public event Action<bool>? OnValueChanged;

    /// <summary>The mark shown while on (enabled while on, disabled while off).</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowMark();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }

            group?.Unregister(this);
            group = value;
            if (group != null)
            {
                group.Register(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this, notify: true);
                }
            }
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (the group rules still apply).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsLive || !IsInteractable())
        {
            return;
        }

        if (isOn && group != null && !group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !isOn;
    }

    public override void Awake()
    {
        base.Awake();
        ShowMark();
    }

    public override void OnDestroy() => Group = null;

    internal void Set(bool value, bool notify)
    {
        if (!value && isOn && group != null && !group.AllowSwitchOff && !group.AnyOtherOn(this))
        {
            // The last toggle that is on in a group that must keep one on stays on.
            return;
        }

        if (isOn == value)
        {
            return;
        }

        isOn = value;
        ShowMark();
        if (isOn)
        {
            group?.NotifyToggleOn(this, notify);
        }

        if (notify)
        {
            OnValueChanged?.Invoke(isOn);
        }
    }

    private void ShowMark()
    {
        if (graphic != null)
        {
            graphic.Enabled = isOn;
        }
    }
}
