namespace Loomfall.Engine.Tweening;

/// <summary>Chainable settings of a tween or sequence; each returns the same handle.</summary>
public static class TweenSettings
{
    public static T SetTag<T>(this T tween, string? tag)
        where T : Tween
    {
        tween.Tag = tag;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Loop count (-1 endless) and how later loops play.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, double seconds)
        where T : Tween
    {
        if (tween.Started)
        {
            throw new InvalidOperationException("the delay cannot change once the tween has started");
        }

        tween.Delay = Math.Max(0, seconds);
        return tween;
    }

    /// <summary>
    /// Shows the tween <paramref name="stepsPerSecond"/> times a second instead of every frame (a top-level tween;
    /// inside a sequence the sequence's pace counts). Its end still falls on time.
    /// </summary>
    public static T SetPace<T>(this T tween, double stepsPerSecond)
        where T : Tween
    {
        tween.Pace = stepsPerSecond > 0 && double.IsFinite(stepsPerSecond) ? stepsPerSecond : 0;
        return tween;
    }

    /// <summary>False keeps the tween after it completes, to replay it with restart.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>The end value becomes the start value plus the one given.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true)
        where TValue : struct
    {
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Ties a tween of a free value to a node or component, so it dies with it.</summary>
    public static T SetLink<T>(this T tween, Scene.Node node)
        where T : Tweener
    {
        tween.TargetNode = node;
        return tween;
    }

    public static T SetLink<T>(this T tween, Scene.Component component)
        where T : Tweener
    {
        tween.TargetComponent = component;
        return tween;
    }

    /// <summary>Paused tween, for preparing a tween that is played later with restart or play.</summary>
    public static T Paused<T>(this T tween)
        where T : Tween
    {
        tween.Pause();
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (also through complete). Replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnCompleteAction = action;
        return tween;
    }

    /// <summary>Runs when the tween is killed, for whatever reason.</summary>
    public static T OnKill<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnKillAction = action;
        return tween;
    }

    /// <summary>Runs after every step the tween advances.</summary>
    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnUpdateAction = action;
        return tween;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnStepCompleteAction = action;
        return tween;
    }

    /// <summary>Runs when the tween starts advancing and each time it resumes.</summary>
    public static T OnPlay<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnPlayAction = action;
        return tween;
    }
}
