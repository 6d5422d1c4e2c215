using Loomfall.Engine.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>An animated panel with a vertical scroll view that starts at its top each time the panel opens.</summary>
public abstract class UIScrollRectPanel : UIPanel
{
    /// <summary>The panel's scroll view: the first one in the template unless set.</summary>
    public ScrollView? scrollRect { get; set; }

    public override void Awake()
    {
        base.Awake();
        scrollRect ??= Node.GetComponentInChildren<ScrollView>(includeInactive: true);
    }

    public override void Open()
    {
        if (scrollRect != null)
        {
            scrollRect.Enabled = true;
            scrollRect.NormalizedPosition = 1f;
        }

        base.Open();
    }

    public override void Close()
    {
        if (scrollRect != null)
        {
            scrollRect.Enabled = false;
        }

        base.Close();
    }
}
