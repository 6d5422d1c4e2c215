namespace Loomfall.I18n;

/// <summary>Reads files of the packaged read-only data folder by their path relative to it ("Language/English.json").</summary>
public interface IPackagedFileSource
{
    FileFetch Fetch(string relativePath);
}
