namespace Loomfall;

/// <summary>
/// The play scene's animation times, in seconds, kept together so the feel of the game is tuned in one
/// place. The controller registers one on its stage at wake; everything that animates reads it there.
/// </summary>
/// <remarks>
/// Chosen to feel lively but readable at 60 frames a second: a card glides into a slot in a quarter of a
/// second, a flip takes a little less, and the whole opening deal (flight, flip and the pause before it)
/// stays under two seconds.
/// </remarks>
public sealed record GameTimings
{
    /// <summary>The values the game ships with.</summary>
    public static GameTimings Default { get; } = new();

    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Panels open and close in this time.</summary>
    public float PanelAnimationTime { get; init; } = 0.25f;

    /// <summary>A card turns over (both halves together).</summary>
    public float CardFlipTime { get; init; } = 0.22f;

    /// <summary>The unit of the shake, the jump and the row flourish.</summary>
    public float CardRotateTime { get; init; } = 0.12f;

    /// <summary>A card glides from one slot to another.</summary>
    public float CardMoveTime { get; init; } = 0.25f;

    /// <summary>A hint card travels to its gap.</summary>
    public float HintCardMoveTime { get; init; } = 0.6f;

    /// <summary>Budget of the opening deal: the pause before the cards fly is (this − move time) / 30.</summary>
    public float DealTime { get; init; } = 1.2f;
}
