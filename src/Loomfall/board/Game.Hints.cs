using Loomfall.Flow;

#pragma warning disable IDE1006 // the game's own member names

namespace Loomfall.Board;

/// <summary>Hints and the play-screen commands. The hint search itself is not built yet; these keep the flow whole.</summary>
public sealed partial class Game
{
    /// <summary>Stops a hint being shown.</summary>
    public void StopHint()
    {
    }

    /// <summary>Drops a hint that waits for a rewarded video.</summary>
    public void CancelPendingHint()
    {
    }

    /// <summary>Shows a hint on request.</summary>
    public void Hint()
    {
    }

    /// <summary>The idle timer of the automatic hints, run by the play states every frame.</summary>
    public void AutoHintOnUpdate()
    {
    }

    public void Undo() => GameController.Instance?.Undo();
}
