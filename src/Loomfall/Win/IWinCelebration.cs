using Loomfall.Engine.Tweening;

namespace Loomfall.Win;

/// <summary>
/// The win celebration, as the win state asks for it. The celebration director registers itself with the
/// stage under this type; with none the win screen follows the pause at once.
/// </summary>
public interface IWinCelebration
{
    /// <summary>
    /// Starts a celebration and returns its sequence (null when none can play, after calling
    /// <paramref name="callback"/>). <paramref name="onPlay"/> runs every frame while it plays;
    /// <paramref name="callback"/> runs when it ends, also when it is completed early.
    /// </summary>
    Sequence? PlayCelebration(Action callback, Action onPlay);
}
