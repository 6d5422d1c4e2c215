using Loomfall.Engine.Scene;

namespace Loomfall.Ui;

/// <summary>
/// Small frame-driven waits of the panel code, one list per stage: run an action after some seconds of the
/// stage's clock, or once a condition holds. Conditions are checked once per frame in the delayed-callback
/// phase, from the frame after the one that asked.
/// </summary>
internal sealed class FrameWait : IStageService<FrameWait>
{
    private readonly Stage stage;
    private List<(long FromFrame, Func<bool> Condition, Action Action, double Due)> waits = [];

    private FrameWait(Stage stage)
    {
        this.stage = stage;
        stage.AddHook(FramePhase.Delays, _ => Tick());
    }

    public static FrameWait Create(Stage stage) => new(stage);

    public void After(float seconds, Action action)
    {
        double due = stage.Clock.Time + seconds - 1e-6;
        waits.Add((stage.Clock.FrameCount + 1, () => stage.Clock.Time >= due, action, due));
    }

    public void Until(Func<bool> condition, Action action) =>
        waits.Add((stage.Clock.FrameCount + 1, condition, action, double.NaN));

    private void Tick()
    {
        if (waits.Count == 0)
        {
            return;
        }

        // Actions may ask for new waits; those join the list for later frames.
        List<(long FromFrame, Func<bool> Condition, Action Action, double Due)> current = waits;
        waits = [];
        long frame = stage.Clock.FrameCount;
        var due = new List<Action>();
        foreach (var w in current)
        {
            if (w.FromFrame <= frame && w.Condition())
            {
                due.Add(w.Action);
            }
            else
            {
                waits.Add(w);
            }
        }

        foreach (Action a in due)
        {
            a();
        }

        // A condition is checked every frame; a wait for seconds only needs the frame it falls due in.
        foreach (var w in waits)
        {
            stage.WakeWithin(double.IsNaN(w.Due) ? 0 : w.Due - stage.Clock.Time);
        }
    }
}
