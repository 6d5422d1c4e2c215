namespace Loomfall.Flow;

/// <summary>What became of the game in progress at start-up.</summary>
public enum SavedGameOutcome
{
    /// <summary>No game was in progress: a new deal, as usual.</summary>
    None,

    /// <summary>The game in progress was restored.</summary>
    Resumed,

    /// <summary>A game was in progress, but its file and the copy were both damaged.</summary>
    Lost,

    /// <summary>A game was in progress, but neither its file nor the copy is there.</summary>
    Missing,
}
