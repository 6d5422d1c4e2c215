namespace Loomfall.Engine.Scene;

/// <summary>The order of work inside one frame.</summary>
public enum FramePhase
{
    /// <summary>Queued pointer and key events are delivered.</summary>
    Input,

    /// <summary>Behaviours' Start (first frame) and Update.</summary>
    Update,

    /// <summary>Coroutines resume.</summary>
    Coroutines,

    /// <summary>Delayed callbacks tick.</summary>
    Delays,

    /// <summary>Tweens and sequences advance.</summary>
    Tweens,

    /// <summary>Behaviours' LateUpdate.</summary>
    LateUpdate,
}
