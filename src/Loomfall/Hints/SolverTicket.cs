namespace Loomfall.Hints;

/// <summary>
/// One caller's claim on the solver's answers. Every new question takes a new number, and what is still due to an
/// earlier question (its answer, its "thinking" notice, its failure) is dropped when it comes; so is everything due
/// once the caller has let the question go (a move, a new deal, leaving the state that asked).
/// </summary>
public sealed class SolverTicket
{
    private int current;

    /// <summary>A new question: from now on only its number is current.</summary>
    public int Take() => ++current;

    /// <summary>Whether <paramref name="number"/> is the question the caller still waits for.</summary>
    public bool IsCurrent(int number) => number == current;

    /// <summary>Lets the question go: nothing still due reaches the caller.</summary>
    public void Drop() => current++;
}
