namespace Loomfall.PlayScreen;

/// <summary>
/// What the play screen's bars need of the game: its counters and the commands behind the bar buttons.
/// The board implements it and registers itself with the stage under this type.
/// </summary>
public interface IPlayScreenGame
{
    /// <summary>A deal is being played (not yet won or abandoned).</summary>
    bool Playing { get; }

    /// <summary>The player may act now (no cards moving or being dealt).</summary>
    bool CanPlay { get; }

    int Score { get; }

    int Moves { get; }

    /// <summary>Seconds played in this deal.</summary>
    float Times { get; }

    /// <summary>Stops a hint being shown.</summary>
    void StopHint();

    /// <summary>Drops a hint that is waiting for a rewarded video to end, if one is.</summary>
    void CancelPendingHint();

    void Hint();

    void Undo();

    /// <summary>Something undone can be made again.</summary>
    bool CanRedo { get; }

    void Redo();
}
