namespace Loomfall.Flow;

/// <summary>
/// The yes/no dialog the back key opens when no panel is showing. The confirm panel implements it and
/// registers itself with the stage under this type.
/// </summary>
public interface IConfirmPrompt
{
    /// <summary>Shows <paramref name="question"/>; <paramref name="yes"/> runs when the player confirms.</summary>
    void Ask(string question, Action yes);
}
