namespace Loomfall.Store;

/// <summary>
/// The game whose board <see cref="SavedGameFile.SaveCurrentGame"/> saves. The board implements it and registers itself
/// with the stage under this type.
/// </summary>
public interface IStoreCardSource
{
    /// <summary>The board, its undo and reshuffle histories and its score list as they are now.</summary>
    StoreCard ToStoreCard();
}
