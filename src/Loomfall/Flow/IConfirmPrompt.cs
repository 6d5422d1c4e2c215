namespace Loomfall.Flow;

/// <summary>
/// The yes/no dialog the back key opens when no panel is showing; the game's is the confirm panel
/// (<see cref="Ui.ConfirmPrompt"/>).
/// </summary>
public interface IConfirmPrompt
{
    /// <summary>Shows <paramref name="question"/>; <paramref name="yes"/> runs when the player confirms.</summary>
    void Ask(string question, Action yes);

    /// <summary>As <see cref="Ask(string, Action)"/>, with a question rendered again when the language changes.</summary>
    void Ask(Func<string> question, Action yes) => Ask(question(), yes);
}
