using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;


namespace Loomfall.Ui;

/// <summary>
/// The root behaviour of every panel: owns the panel's canvas group, wires its buttons to
/// <see cref="OnButtonClick"/> by object name, and shows or hides the panel at once.
/// </summary>
public abstract class PanelBase : Component
{
    private readonly List<(Button Button, Action<string> Handler)> wired = [];

    /// <summary>The root's canvas group (added when the template has none).</summary>
    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>Wire buttons to <see cref="OnButtonClick"/>.</summary>
    public bool WiresButtons { get; set; } = true;

    /// <summary>Wire every button among the children instead of a button on the root itself.</summary>
    public bool WiresChildButtons { get; set; }

    /// <summary>The panel's identifier.</summary>
    public abstract PanelId Type { get; }

    public override void Awake()
    {
        Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        if (!WiresButtons)
        {
            return;
        }

        if (WiresChildButtons)
        {
            foreach (Button b in Node.GetComponentsInChildren<Button>(includeInactive: true))
            {
                if (b.Node != Node)
                {
                    Wire(b, OnButtonClick);
                }
            }
        }
        else if (Node.GetComponent<Button>() is Button own)
        {
            string panelName = Node.Name;
            Wire(own, _ => OnButtonClick(panelName));
        }
    }

    public override void OnDestroy()
    {
        foreach ((Button b, Action<string> h) in wired)
        {
            b.OnClick -= h;
        }

        wired.Clear();
    }

    /// <summary>Runs once after the panel manager created the panel (for the panels that need it).</summary>
    public virtual void Init()
    {
    }

    /// <summary>Shows the panel at once and lets it take touches.</summary>
    public virtual void Open()
    {
        Group.Interactable = true;
        Group.BlocksRaycasts = true;
        Group.Alpha = 1f;
    }

    /// <summary>Hides the panel at once; it takes no touches.</summary>
    public virtual void Close()
    {
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
        Group.Alpha = 0f;
    }

    /// <summary>A button of the panel was clicked; panels tell their buttons apart by object name.</summary>
    public virtual void OnButtonClick(string buttonName)
    {
        Log.Error("button name erro :" + buttonName);
    }

    private void Wire(Button b, Action<string> handler)
    {
        b.OnClick += handler;
        wired.Add((b, handler));
    }
}
