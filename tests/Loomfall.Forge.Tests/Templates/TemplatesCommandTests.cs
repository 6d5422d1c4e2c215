/*
 * Reads the authored templates, checks each against its canonical text and its listed name, then
 * rebuilds its package in memory and compares it byte for byte with the committed one.
 */
using Loomfall.Forge.Art;
using Loomfall.Forge.Templates;
using Loomfall.Ui;

namespace Loomfall.Forge.Tests.Templates;

/// <summary>The authored templates are canonical and the committed packages are what the Forge builds from them.</summary>
public sealed class TemplatesCommandTests
{
    [Fact]
    public void EveryTemplateIsCanonicalAndItsCommittedPackageIsBuiltFromIt()
    {
        IReadOnlyList<AuthoredTemplate> all = TemplatesCommand.Read(RepoPaths.Assets("templates"));
        // Only the expected names are sorted here, so Read must itself return the templates in
        // ordinal order of package name.
        Assert.Equal(TemplateNames.All.Select(p => p.Package).Order(StringComparer.Ordinal), all.Select(t => t.Package));
        foreach (AuthoredTemplate t in all)
        {
            Assert.True(t.Source == t.Canonical, $"{t.Path} is not canonical: run Forge templates --format");
            Assert.Equal(TemplateNames.All.Single(p => p.Package == t.Package).Template, t.Name);
            byte[] committed = File.ReadAllBytes(Path.Combine(RepoPaths.Assets("Bundle"), t.Package));
            Assert.True(committed.AsSpan().SequenceEqual(PackageZip.ToBytes(TemplatesCommand.Build(t))), $"assets/Bundle/{t.Package} is stale: run Forge templates");
        }
    }
}
