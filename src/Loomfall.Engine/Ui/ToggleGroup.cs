using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Ui;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = [];

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (Toggle t in toggles.ToArray())
            {
                t.Set(false, notify);
            }
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }

    // A group that must keep one toggle on starts with its first toggle on when none is.
    public override void Start()
    {
        if (!AllowSwitchOff && toggles.Count > 0 && !AnyTogglesOn())
        {
            toggles[0].IsOn = true;
        }
    }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t) => toggles.Exists(o => o != t && o.IsOn);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (Toggle t in toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                t.Set(false, notify);
            }
        }
    }
}
