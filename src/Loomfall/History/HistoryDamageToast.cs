using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Ui;

namespace Loomfall.History;

/// <summary>
/// Damage the history meets after the damaged-files notice has spoken (a write or a query that finds the file damaged,
/// which is then set aside and a fresh history started) is told in a toast of its own, with the same words: no loss of
/// the history is silent. Damage found while the start loads is the notice's to tell.
/// </summary>
public sealed class HistoryDamageToast(Func<int> damageCount) : Component
{
    private int told = -1;

    /// <summary>The damaged-files notice has spoken, telling of <paramref name="count"/> damages.</summary>
    public void NoticeTold(int count) => told = count;

    public override void Update()
    {
        if (told < 0)
        {
            return;
        }

        int count = damageCount();
        if (count <= told)
        {
            return;
        }

        told = count;
        if (Stage is Stage stage)
        {
            string message = DamagedDataNotice.Compose(stage, [DamagedDataNotice.HistoryLostText, DamagedDataNotice.KeptAsideText]);
            Service<PanelManager>()?.ShowMessage(message, DamagedDataNotice.Seconds);
        }
    }
}
