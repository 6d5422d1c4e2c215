namespace Loomfall.Engine.Tweening;

/// <summary>Steps a second for animations that need fewer than every frame (see <see cref="TweenSettings.SetPace{T}"/>).</summary>
public static class TweenPace
{
    /// <summary>
    /// A glow fading in and out over a second or more, or a light turning slowly: at 24 steps a second (film's
    /// rate) it looks as smooth as at 60, for under half the frames.
    /// </summary>
    public const double SlowLight = 24;
}
