using Loomfall.Engine.Ui;


namespace Loomfall.Ui;

/// <summary>An animated panel with a vertical scroll view that starts at its top each time the panel opens.</summary>
public abstract class ScrollingPanel : AnimatedPanel
{
    /// <summary>The panel's scroll view: the first one in the template unless set.</summary>
    public ScrollView? Scroller { get; set; }

    public override void Awake()
    {
        base.Awake();
        Scroller ??= Node.GetComponentInChildren<ScrollView>(includeInactive: true);
    }

    public override void Open()
    {
        if (Scroller != null)
        {
            Scroller.Enabled = true;
            Scroller.NormalizedPosition = 1f;
        }

        base.Open();
    }

    public override void Close()
    {
        if (Scroller != null)
        {
            Scroller.Enabled = false;
        }

        base.Close();
    }
}
