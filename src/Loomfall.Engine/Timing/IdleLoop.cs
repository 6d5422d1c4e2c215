using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Timing;

/// <summary>
/// The rules of a frame loop that sleeps while nothing happens, shared by the desktop window and the headless
/// host so that tests run the loop a player runs. After a frame that drew nothing the loop may sleep until the
/// next thing the scene said is due, at most <see cref="CeilingSeconds"/> (a countdown nobody reported is still
/// looked at once a second), or until input comes.
/// <para>
/// The time slept then runs as a frame of its own with the input held back (<see cref="StepSleptTime"/>): the
/// timers and tweens already running take the slept time, and what the input starts (a card's flight, a
/// reshuffle's timers) begins in the next, short frame. Delivered in the frame that carries the sleep, a tap
/// after a second of stillness would see its own animations and timers advanced by that second at once.
/// </para>
/// </summary>
public static class IdleLoop
{
    /// <summary>Longest sleep when nothing is scheduled at all.</summary>
    public const double CeilingSeconds = 1.0;

    /// <summary>
    /// Seconds the loop may sleep after a frame that drew nothing: until the next thing due, at most the ceiling;
    /// 0 when something is due within a frame, the pointer is held, or input is already waiting.
    /// </summary>
    public static double SleepAfterFrame(Stage stage, double frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(stage);
        InputSystem input = stage.GetService<InputSystem>()!;
        double due = stage.SecondsUntilWake;
        if (due <= frameSeconds || input.Pointer.IsPressed || input.PendingCount > 0)
        {
            return 0;
        }

        return Math.Min(due, Math.Max(CeilingSeconds, frameSeconds));
    }

    /// <summary>Runs the frame that carries the time slept (the clock reports it), with any input that came meanwhile held for the next frame.</summary>
    public static float StepSleptTime(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        InputSystem input = stage.GetService<InputSystem>()!;
        bool held = input.Held;
        input.Held = true;
        try
        {
            return stage.Step();
        }
        finally
        {
            input.Held = held;
        }
    }
}
