using Loomfall.Engine.Ui;


namespace Loomfall.Ui;

/// <summary>
/// An animated panel with a vertical scroll view that starts at its top each time the panel opens, and comes back
/// where it was when a panel it opened (statistics, the guide) closes. A bar at its edge shows when it scrolls.
/// </summary>
public abstract class ScrollingPanel : AnimatedPanel
{
    private float? coveredAt;

    /// <summary>The panel's scroll view: the first one in the template unless set.</summary>
    public ScrollView? Scroller { get; set; }

    public override void Awake()
    {
        base.Awake();
        Scroller ??= Node.GetComponentInChildren<ScrollView>(includeInactive: true);
        if (Scroller != null)
        {
            ScrollBarCue.Attach(Scroller);
        }
    }

    public override void Open()
    {
        if (Scroller != null)
        {
            Scroller.Enabled = true;
            if (coveredAt is float offset)
            {
                Scroller.Offset = offset;
            }
            else
            {
                Scroller.NormalizedPosition = 1f;
            }

            coveredAt = null;
        }

        base.Open();
    }

    public override void Close()
    {
        // Still on the stack while it closes: another panel covers it and it will open again, at the same place.
        bool covered = Service<PanelManager>()?.Stack.Contains(this) == true;
        coveredAt = covered && Scroller != null ? Scroller.Offset : null;
        if (Scroller != null)
        {
            Scroller.Enabled = false;
        }

        base.Close();
    }
}
