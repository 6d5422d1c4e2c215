namespace Loomfall.Engine.Storage;

/// <summary>Which copy of a kept file a read came from.</summary>
public enum StoredFileSource
{
    /// <summary>Neither the file nor its previous copy could be read (or none exists yet).</summary>
    None,

    /// <summary>The file itself.</summary>
    Target,

    /// <summary>The previous good copy, because the file was missing, unreadable or did not validate.</summary>
    Backup,
}
