namespace Loomfall.Engine.Imaging;

/// <summary>Why a picture offered by the player was not taken.</summary>
public enum PictureRefusal
{
    /// <summary>The file could not be read at all (gone, a folder, no permission).</summary>
    Unreadable,

    /// <summary>The file is not a picture the decoder knows.</summary>
    NotAPicture,

    /// <summary>The picture claims more pixels than the game takes.</summary>
    TooLarge,

    /// <summary>The picture was read but could not be stored in the data folder.</summary>
    NotStored,

    /// <summary>No way to choose a file was found on this desktop.</summary>
    NoDialog,
}
