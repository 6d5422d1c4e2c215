namespace Loomfall.Store;

public sealed partial class DataManager
{
    /// <summary>Where the current deal came from, as stored under "GAME_MODE".</summary>
    public enum GameMode
    {
        Win = 0,
        Random = 1,
        Daily = 2,
    }
}
