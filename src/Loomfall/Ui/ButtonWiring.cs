using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>Buttons wired to actions, all unwired again at once when their screen goes away.</summary>
public sealed class ButtonWiring
{
    private readonly List<(Button Button, Action<string> Handler)> wired = [];

    /// <summary>Runs <paramref name="action"/> on every click of <paramref name="button"/> (nothing when there is no button).</summary>
    public void Wire(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }

        Action<string> handler = _ => action();
        button.OnClick += handler;
        wired.Add((button, handler));
    }

    public void UnwireAll()
    {
        foreach ((Button button, Action<string> handler) in wired)
        {
            button.OnClick -= handler;
        }

        wired.Clear();
    }
}
