using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Ui;

namespace Loomfall.Flow;

/// <summary>
/// The quit question on the packaged confirm panel ("text", "yes", "cancel"), for as long as that panel has no
/// behaviour of its own: the question is written into it, "yes" closes it and runs the action, "cancel" closes it.
/// A confirm panel that asks by itself registers its own <see cref="IConfirmPrompt"/> and replaces this one.
/// </summary>
public sealed class ConfirmPanelPrompt : IConfirmPrompt
{
    private Action? pendingYes;
    private Node? wiredTo;

    public void Ask(string question, Action yes)
    {
        UIManager? ui = UIManager.Instance;
        UIPanelBase? panel = ui?.GetPanel<UIPanelBase>(UIPanelType.confirm);
        if (ui == null || panel == null)
        {
            return;
        }

        if (wiredTo != panel.Node)
        {
            wiredTo = panel.Node;
            if (panel.Node.FindDeep("yes")?.GetComponent<Button>() is Button ok)
            {
                ok.OnClick += _ =>
                {
                    Action? a = pendingYes;
                    pendingYes = null;
                    ui.Close();
                    a?.Invoke();
                };
            }

            if (panel.Node.FindDeep("cancel")?.GetComponent<Button>() is Button no)
            {
                no.OnClick += _ =>
                {
                    pendingYes = null;
                    ui.Close();
                };
            }
        }

        if (panel.Node.FindDeep("text")?.GetComponent<Text>() is Text label)
        {
            label.Content = question;
        }

        pendingYes = yes;
        ui.Open(UIPanelType.confirm);
    }
}
