/*
 * Draws one cell of the month grid and turns its toggle into the chosen day. DailyChallengePanel
 * sets Owner, calls Init on its cells each time the month changes, then calls Choose on one of
 * them. A toggle change and Choose both lead to OnToggle, which swaps the background, stores the
 * day in DailyData and has the owner redraw the date. Awake must run before Init, which uses Group
 * without a null check.
 */
using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Themes;


namespace Loomfall.Daily;

/// <summary>One cell of the calendar: a day number, or a crown once the day is completed; one cell of the month is chosen.</summary>
public sealed class CalendarDay : Component
{
    /// <summary>
    /// Set once OnToggle is subscribed, so a repeated Awake cannot add the handler twice.
    /// </summary>
    private bool wired;

    public Image? Background { get; private set; }

    public Image? Crown { get; private set; }

    public CanvasGroup Group { get; private set; } = null!;

    public Text? Label { get; private set; }

    public Toggle? DayToggle { get; private set; }

    public int DayNumber { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>
    /// Starts true, so OnToggle ignores changes until Init has given the cell a day.
    /// </summary>
    public bool IsDisabled { get; private set; } = true;

    public int Day => DayNumber;

    public bool Complete => IsComplete;

    /// <summary>The screen told when the chosen day changes.</summary>
    public DailyChallengePanel? Owner { get; set; }

    public override void Awake()
    {
        Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        Background = Node.GetComponent<Image>();
        Crown = Node.FindChild("im_complete")?.GetComponent<Image>();
        Label = Node.FindChild("text")?.GetComponent<Text>();
        DayToggle = Node.GetComponent<Toggle>();
        if (DayToggle != null && !wired)
        {
            wired = true;
            DayToggle.OnValueChanged += OnToggle;
        }
    }

    public override void OnDestroy()
    {
        if (DayToggle != null && wired)
        {
            DayToggle.OnValueChanged -= OnToggle;
        }
    }

    /// <summary>Day <paramref name="index"/> (0: an empty cell); a disabled cell is shown at half alpha and cannot be chosen.</summary>
    public void Init(int index, bool disabled, bool complete, bool sameDay)
    {
        DayNumber = index;
        this.IsComplete = complete;
        this.IsDisabled = disabled;
        // Cells outside the month get 0. In a month starting on Wednesday, cells 0 to 2 are empty
        // and cell 3 gets day 1.
        if (index == 0)
        {
            SetText(string.Empty);
            ShowCrown(null);
            Group.Alpha = 0f;
            SetInteractable(false);
            return;
        }

        ResourceManager? resources = Service<ResourceManager>();
        if (Background != null)
        {
            // Back to the unchosen look; OnToggle puts the chosen one on when the panel calls
            // Choose afterwards.
            Background.Sprite = resources?.GetDayBackground(false);
        }

        if (complete)
        {
            SetText(string.Empty);
            ShowCrown(resources?.GetDayCrown(sameDay));
        }
        else
        {
            ShowCrown(null);
            SetText(index.ToString(CultureInfo.InvariantCulture));
        }

        Group.Alpha = disabled ? 0.5f : 1f;
        SetInteractable(!disabled);
    }

    /// <summary>Makes this the chosen day (refreshing it when it already was).</summary>
    public void Choose()
    {
        if (DayToggle == null)
        {
            OnToggle(true);
        }
        else if (DayToggle.IsOn)
        {
            // The toggle is already on, so the handler is called directly: Init has just reset the
            // background, and the date must follow the new month.
            OnToggle(true);
        }
        else
        {
            DayToggle.IsOn = true;
        }

        if (Service<DailyData>() is DailyData daily)
        {
            // Also covers a disabled cell, for which OnToggle returns before storing the day.
            daily.ChosenDay = DayNumber;
        }
    }

    private void OnToggle(bool b)
    {
        if (IsDisabled)
        {
            return;
        }

        if (Background != null)
        {
            Background.Sprite = Service<ResourceManager>()?.GetDayBackground(b);
        }

        if (b)
        {
            // The day is stored before the owner is told, because UpdateChosenDateText reads it
            // back from DailyData.
            if (Service<DailyData>() is DailyData daily)
            {
                daily.ChosenDay = DayNumber;
            }

            Owner?.UpdateChosenDateText();
        }
    }

    private void SetText(string s)
    {
        if (Label != null)
        {
            Label.Content = s;
        }
    }

    private void ShowCrown(Sprite? sprite)
    {
        if (Crown == null)
        {
            return;
        }

        Crown.Sprite = sprite;
        // A null sprite hides the crown's node, which is how Init clears a crown left from another
        // month.
        Crown.Node.SetActive(sprite != null);
    }

    private void SetInteractable(bool on)
    {
        if (DayToggle != null)
        {
            DayToggle.Interactable = on;
        }

        Group.Interactable = on;
    }
}
