namespace Loomfall.Engine.Content;

/// <summary>A resource package or one of its items is missing or damaged. The message names both.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string package, string? item, string message, Exception? inner = null)
        : base(message, inner)
    {
        Package = package;
        Item = item;
    }

    /// <summary>The package's name.</summary>
    public string Package { get; }

    /// <summary>The item asked for, or null when the package itself failed.</summary>
    public string? Item { get; }
}
