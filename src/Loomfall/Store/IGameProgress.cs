namespace Loomfall.Store;

/// <summary>
/// The counters of the game in progress that <see cref="DataManager.SaveGame()"/> keeps between
/// launches. The board implements it and registers itself with the stage under this type.
/// </summary>
public interface IGameProgress
{
    /// <summary>True while a deal is being played (not yet won or abandoned).</summary>
    bool Playing { get; }

    int Steps { get; }

    int Moves { get; }

    /// <summary>Seconds played in this deal.</summary>
    float SecondsPlayed { get; }

    int Score { get; }

    int UndoCount { get; }

    int HintCount { get; }
}
