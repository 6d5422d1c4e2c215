/*
 * Runs the drawing and template commands into two temporary folders in opposite orders, then
 * compares the results with each other and with the committed packages. A command that replaced a
 * shared package instead of adding to it would lose the other's items, and the two folders would
 * differ.
 */
using Loomfall.Engine.Content;
using Loomfall.Forge.Art;
using Loomfall.Forge.Templates;
using Loomfall.Testing;

namespace Loomfall.Forge.Tests.Art;

/// <summary>
/// The drawing ("packages") and template ("templates") commands both write the packages named like a panel that
/// also hold pictures; in either order they must leave the same, complete packages.
/// </summary>
public sealed class PackageCommandsTests : IDisposable
{
    /// <summary>
    /// Named explicitly for the drawing command; the template command receives the output folder
    /// alone.
    /// </summary>
    private static readonly string[] Shared = ["noviceguide", "winani"];
    private readonly TempBundle first = new();
    private readonly TempBundle second = new();

    public void Dispose()
    {
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public void EitherOrderWritesTheSamePackagesWithPicturesAndTemplate()
    {
        string a = Path.Combine(first.Root, "out");
        string b = Path.Combine(second.Root, "out");
        Assert.Equal(0, PackagesCommand.Run([a, .. Shared]));
        Assert.Equal(0, TemplatesCommand.Run([a]));
        Assert.Equal(0, TemplatesCommand.Run([b]));
        Assert.Equal(0, PackagesCommand.Run([b, .. Shared]));

        string[] names = [.. Directory.GetFiles(a).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        // The file names are compared first because the loop below walks only the first folder and
        // would miss a package found only in the second.
        Assert.Equal(names, Directory.GetFiles(b).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (string name in names)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(a, name));
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, name))), name + " depends on the order of the commands");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(RepoPaths.Assets("Bundle", name))), name + " differs from the committed package");
        }

        using ResourcePackage guide = ResourcePackage.OpenFile(Path.Combine(a, "noviceguide"));
        // Equal bytes alone would not show that both halves are there, so a picture and a template
        // are looked up in each package.
        Assert.Contains("guide_0.png", guide.Items);
        Assert.Contains("noviceguide.json", guide.Items);
        using ResourcePackage badge = ResourcePackage.OpenFile(Path.Combine(a, "winani"));
        Assert.Equal(["winAni.json", "winBadge.png"], badge.Items);
    }
}
