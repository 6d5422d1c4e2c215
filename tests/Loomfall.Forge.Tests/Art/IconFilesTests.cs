using Loomfall.Forge.Art;

namespace Loomfall.Forge.Tests.Art;

/// <summary>The icon files come out byte for byte the same on every run, and the committed ones are current.</summary>
public sealed class IconFilesTests
{
    [Fact]
    public void DrawingTwiceGivesTheCommittedFiles()
    {
        var first = IconCommand.Files().ToList();
        var second = IconCommand.Files().ToList();
        Assert.Equal(first.Select(f => f.Name), second.Select(f => f.Name));
        Assert.Equal(IconPainter.Sizes.Length + 3, first.Count);
        foreach (((string name, byte[] bytes), (_, byte[] again)) in first.Zip(second))
        {
            Assert.True(bytes.AsSpan().SequenceEqual(again), $"{name} differs between two runs");
            byte[] committed = File.ReadAllBytes(RepoPaths.Assets("icon", name));
            Assert.True(committed.AsSpan().SequenceEqual(bytes), $"assets/icon/{name} is stale: run Forge icon");
        }
    }
}
