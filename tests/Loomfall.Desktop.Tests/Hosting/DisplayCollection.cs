#pragma warning disable CA1711 // xunit's collection definition, named as xunit names them

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>Tests that start the real program share one display server and run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "display";
}
