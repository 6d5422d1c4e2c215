/*
 * Fills the one shared confirm panel and opens it; a plain string becomes a constant function, so
 * its text survives a language change untranslated.
 */
using Loomfall.Engine.Diagnostics;
using Loomfall.Flow;

namespace Loomfall.Ui;

/// <summary>Asks through the panel manager's confirmation dialog, over whatever is open.</summary>
public sealed class ConfirmPrompt(PanelManager manager) : IConfirmPrompt
{
    public void Ask(string question, Action yes) => Ask(() => question, yes);

    public void Ask(Func<string> question, Action yes)
    {
        if (manager.GetPanel<PanelBase>(PanelId.Confirm) is not ConfirmPanel panel)
        {
            Log.Error("confirm: the confirm template has no confirm panel; nothing asked");
            return;
        }

        // Set before opening, since the panel renders its question in Open and still holds the
        // previous asker's action.
        panel.SetQuestion(question, yes);
        manager.Open(PanelId.Confirm);
    }
}
