using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

public sealed class FolderFileSourceTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "loomfall-files-" + Guid.NewGuid().ToString("N"));

    public FolderFileSourceTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Data", "Language"));
        File.WriteAllText(Path.Combine(root, "Data", "Language", "English.json"), "x");
        File.WriteAllText(Path.Combine(root, "secret.txt"), "s");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("Language/English.json", true)]
    [InlineData("/Language/English.json", true)]
    [InlineData("Language\\English.json", true)]
    [InlineData("../secret.txt", false)]
    [InlineData("Language/../../secret.txt", false)]
    [InlineData("", false)]
    [InlineData("Language/Missing.json", false)]
    public void Reads_only_inside_its_folder(string path, bool found)
    {
        FileFetch fetch = new FolderFileSource(Path.Combine(root, "Data")).Fetch(path);

        Assert.True(fetch.IsDone);
        Assert.Equal(found, fetch.Bytes != null);
        Assert.Equal(!found, fetch.Error != null);
    }

    [Fact]
    public void An_absolute_path_is_refused()
    {
        FileFetch fetch = new FolderFileSource(Path.Combine(root, "Data")).Fetch(Path.Combine(root, "secret.txt"));

        Assert.Null(fetch.Bytes);
    }
}
