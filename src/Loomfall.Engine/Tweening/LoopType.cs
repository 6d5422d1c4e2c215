namespace Loomfall.Engine.Tweening;

/// <summary>How a tween plays its second and later loops.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop plays backwards (there and back).</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended (value tweens only; sequences restart).</summary>
    Incremental,
}
