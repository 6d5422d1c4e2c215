/*
 * Draws one calendar cell and turns a change of its toggle into the chosen day in the daily store.
 * Awake finds the parts and must run before Init, which writes to the canvas group set there. Init
 * fills the cell and can be called again to reuse it for another day. Taps and Choose meet in
 * OnToggle, which swaps the background, stores the day and tells the owner.
 */
using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Themes;

#pragma warning disable IDE1006, CA1707, CA1708 // the game's established member names, names with underscores, members differing only in case (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>One cell of the calendar: a day number, or a crown once the day is completed; one cell of the month is chosen.</summary>
public sealed class UIDayItem : Component
{
    /// <summary>
    /// Set once OnToggle is subscribed, so a second Awake does not subscribe it again and handle
    /// each change twice.
    /// </summary>
    private bool wired;

    public Image? im_bg { get; private set; }

    public Image? im_complete { get; private set; }

    public CanvasGroup cg { get; private set; } = null!;

    public Text? text { get; private set; }

    public Toggle? toggle { get; private set; }

    public int day { get; private set; }

    public bool complete { get; private set; }

    /// <summary>
    /// Starts true, so OnToggle ignores a toggle change that comes before the first Init.
    /// </summary>
    public bool disabled { get; private set; } = true;

    public int Day => day;

    public bool Complete => complete;

    /// <summary>The screen told when the chosen day changes.</summary>
    public UIDailyPanel? Owner { get; set; }

    public override void Awake()
    {
        cg = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        im_bg = Node.GetComponent<Image>();
        im_complete = Node.FindChild("im_complete")?.GetComponent<Image>();
        text = Node.FindChild("text")?.GetComponent<Text>();
        toggle = Node.GetComponent<Toggle>();
        if (toggle != null && !wired)
        {
            wired = true;
            toggle.OnValueChanged += OnToggle;
        }
    }

    public override void OnDestroy()
    {
        if (toggle != null && wired)
        {
            toggle.OnValueChanged -= OnToggle;
        }
    }

    /// <summary>Day <paramref name="index"/> (0: an empty cell); a disabled cell is shown at half alpha and cannot be chosen.</summary>
    public void Init(int index, bool disabled, bool complete, bool sameDay)
    {
        day = index;
        this.complete = complete;
        this.disabled = disabled;
        // Day 0 makes the cell fully transparent and not interactable, but leaves its node active.
        if (index == 0)
        {
            SetText(string.Empty);
            ShowCrown(null);
            cg.Alpha = 0f;
            SetInteractable(false);
            return;
        }

        ResoucesManager? resources = Service<ResoucesManager>();
        if (im_bg != null)
        {
            // Init goes back to the unchosen background; the chosen one comes only from
            // OnToggle(true).
            im_bg.Sprite = resources?.GetDailyItemBg(false);
        }

        if (complete)
        {
            SetText(string.Empty);
            // Without a resource manager the sprite is null, so a completed day shows neither
            // number nor crown.
            ShowCrown(resources?.GetDailyItemComplete(sameDay));
        }
        else
        {
            ShowCrown(null);
            SetText(index.ToString(CultureInfo.InvariantCulture));
        }

        cg.Alpha = disabled ? 0.5f : 1f;
        SetInteractable(!disabled);
    }

    /// <summary>Makes this the chosen day (refreshing it when it already was).</summary>
    public void Choose()
    {
        if (toggle == null)
        {
            OnToggle(true);
        }
        else if (toggle.IsOn)
        {
            // Already on, so the toggle has no change to report; calling the handler directly
            // still refreshes the background and the owner's text.
            OnToggle(true);
        }
        else
        {
            toggle.IsOn = true;
        }

        if (Service<Store.DailyData>() is Store.DailyData daily)
        {
            daily.nowChooseDay = day;
        }
    }

    private void OnToggle(bool b)
    {
        if (disabled)
        {
            return;
        }

        if (im_bg != null)
        {
            im_bg.Sprite = Service<ResoucesManager>()?.GetDailyItemBg(b);
        }

        if (b)
        {
            if (Service<Store.DailyData>() is Store.DailyData daily)
            {
                // Stored before the owner is told, so the store already holds this day when
                // UpdateChooseText runs.
                daily.nowChooseDay = day;
            }

            Owner?.UpdateChooseText();
        }
    }

    private void SetText(string s)
    {
        if (text != null)
        {
            text.Content = s;
        }
    }

    private void ShowCrown(Sprite? sprite)
    {
        if (im_complete == null)
        {
            return;
        }

        im_complete.Sprite = sprite;
        // A null sprite hides the crown's node, which is how Init clears a crown left from an
        // earlier day.
        im_complete.Node.SetActive(sprite != null);
    }

    private void SetInteractable(bool on)
    {
        if (toggle != null)
        {
            toggle.Interactable = on;
        }

        cg.Interactable = on;
    }
}
