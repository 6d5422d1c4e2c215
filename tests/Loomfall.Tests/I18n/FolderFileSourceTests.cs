/*
 * Builds a temporary tree with one file under Data and one beside it, then checks that a source
 * rooted at Data serves the first and not the second. A refused path gives a finished fetch with
 * null bytes and an error, not an exception.
 */
using Loomfall.I18n;
using Loomfall.Testing;

namespace Loomfall.Tests.I18n;

public sealed class FolderFileSourceTests : IDisposable
{
    private readonly TempFolder temp = new("files");

    public FolderFileSourceTests()
    {
        Directory.CreateDirectory(Path.Combine(temp.Path, "Data", "Language"));
        File.WriteAllText(Path.Combine(temp.Path, "Data", "Language", "English.json"), "x");
        File.WriteAllText(Path.Combine(temp.Path, "secret.txt"), "s");
    }

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("Language/English.json", true)]
    [InlineData("/Language/English.json", true)]
    [InlineData("Language\\English.json", true)]
    [InlineData("../secret.txt", false)]
    [InlineData("Language/../../secret.txt", false)]
    [InlineData("", false)]
    [InlineData("Language/Missing.json", false)]
    public void ReadsOnlyInsideItsFolder(string path, bool found)
    {
        FileFetch fetch = new FolderFileSource(Path.Combine(temp.Path, "Data")).Fetch(path);

        Assert.True(fetch.IsDone);
        Assert.Equal(found, fetch.Bytes != null);
        Assert.Equal(!found, fetch.Error != null);
    }

    [Fact]
    public void AnAbsolutePathIsRefused()
    {
        // The target does exist, so a source that honoured the absolute path would return its
        // bytes.
        FileFetch fetch = new FolderFileSource(Path.Combine(temp.Path, "Data")).Fetch(Path.Combine(temp.Path, "secret.txt"));

        Assert.Null(fetch.Bytes);
    }
}
