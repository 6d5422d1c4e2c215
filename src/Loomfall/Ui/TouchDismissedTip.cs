using System.Collections;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>A tip bubble shown until the player's next press anywhere, run by the component that owns it.</summary>
public sealed class TouchDismissedTip(Component owner, CanvasGroup? tip)
{
    private Coroutine? watch;

    public CanvasGroup? Group => tip;

    public void Show()
    {
        if (tip == null)
        {
            return;
        }

        tip.Alpha = 1f;
        watch ??= owner.StartCoroutine(WatchForTouch());
    }

    public void Hide()
    {
        owner.StopCoroutine(watch);
        watch = null;
        if (tip != null)
        {
            tip.Alpha = 0f;
        }
    }

    private IEnumerator WatchForTouch()
    {
        InputSystem? input = owner.Service<InputSystem>();
        int seen = input?.PressCount ?? 0;

        // Only a press ends it, so the table behind a tip still lets the loop sleep.
        yield return new WaitUntilInput(() => input != null && input.PressCount != seen);

        watch = null;
        Hide();
    }
}
