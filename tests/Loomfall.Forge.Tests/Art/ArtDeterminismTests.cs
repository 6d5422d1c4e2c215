using Loomfall.Forge.Art;

namespace Loomfall.Forge.Tests.Art;

/// <summary>The drawn packages come out byte for byte the same on every run, and the committed ones are current.</summary>
public sealed class ArtDeterminismTests
{
    [Theory]
    [InlineData("cardfront2")]
    [InlineData("cardback")]
    [InlineData("cardbackrim")]
    public void BuildingTwiceGivesTheSameBytesAsTheCommittedPackage(string name)
    {
        byte[] first = PackageZip.ToBytes(ArtCatalog.Build(name));
        byte[] second = PackageZip.ToBytes(ArtCatalog.Build(name));
        Assert.Equal(first, second);

        byte[] committed = File.ReadAllBytes(Path.Combine(RepoPaths.Assets("Bundle"), name));
        Assert.True(committed.AsSpan().SequenceEqual(first), $"assets/Bundle/{name} is stale: run Forge packages");
    }
}
