/*
 * Forwards each call to the tween engine of the stage that is current at that moment and keeps no
 * state of its own, so tag calls act through that one engine.
 */
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Tweening;

/// <summary>Shortcuts to the tween engine of the current stage (<see cref="Stage.Current"/>).</summary>
public static class Tweens
{
    /// <summary>
    /// Resolved anew on each access; with no current stage it throws, and so does every shortcut
    /// below.
    /// </summary>
    public static TweenEngine Engine =>
        Stage.Current is { } s ? TweenEngine.Of(s) : throw new InvalidOperationException("no current stage to tween on");

    public static Sequence Sequence() => Engine.Sequence();

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Engine.To(getter, setter, end, duration);

    public static int Complete(string tag) => Engine.Complete(tag);

    public static int Kill(string tag, bool complete = false) => Engine.Kill(tag, complete);

    public static int Rewind(string tag) => Engine.Rewind(tag);

    public static int Restart(string tag) => Engine.Restart(tag);

    public static int Pause(string tag) => Engine.Pause(tag);

    public static int Play(string tag) => Engine.Play(tag);
}
