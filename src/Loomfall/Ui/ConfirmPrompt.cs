/*
 * Puts a yes/no question to the player by handing question and action to the confirm panel and
 * then opening it; without that panel it logs an error and the action is dropped.
 */
using Loomfall.Engine.Diagnostics;
using Loomfall.Flow;

namespace Loomfall.Ui;

/// <summary>Asks through the panel manager's confirmation dialog, over whatever is open.</summary>
public sealed class ConfirmPrompt(UIManager manager) : IConfirmPrompt
{
    public void Ask(string question, Action yes) => Ask(() => question, yes);

    public void Ask(Func<string> question, Action yes)
    {
        if (manager.GetPanel<UIPanelBase>(UIPanelType.confirm) is not UIConfirmPanel panel)
        {
            Log.Error("confirm: the confirm template has no UIConfirmPanel; nothing asked");
            return;
        }

        // The panel gets its question and action before it opens, so it never shows those of an
        // earlier prompt.
        panel.SetConfirmYesEvent(question, yes);
        manager.Open(UIPanelType.confirm);
    }
}
