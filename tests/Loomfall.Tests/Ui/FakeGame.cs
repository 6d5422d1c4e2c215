/*
 * Holds state that a test sets by hand; the commands append their own method names to one list and
 * change none of that state.
 */
using Loomfall.PlayScreen;

namespace Loomfall.Tests.Ui;

/// <summary>The game as the bars see it, recording the commands they give.</summary>
internal sealed class FakeGame : IPlayScreenGame
{
    public bool Playing { get; set; }

    public bool CanPlay { get; set; } = true;

    public int Score { get; set; }

    public int Moves { get; set; }

    public float Times { get; set; }

    /// <summary>
    /// Undo and Redo are logged even while CanPlay or CanRedo is false, since no command looks at
    /// the state.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void StopHint() => Calls.Add("StopHint");

    public void CancelPendingHint() => Calls.Add("CancelPendingHint");

    public void Hint() => Calls.Add("Hint");

    public void Undo() => Calls.Add("Undo");

    public bool CanRedo { get; set; }

    public void Redo() => Calls.Add("Redo");
}
