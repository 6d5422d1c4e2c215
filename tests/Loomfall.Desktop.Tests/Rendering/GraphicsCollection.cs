#pragma warning disable CA1711 // xunit's collection definition, named as xunit names them

namespace Loomfall.Desktop.Tests.Rendering;

/// <summary>Tests that draw with the real renderer in this process share its one window.</summary>
[CollectionDefinition(Name)]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsWindow>
{
    public const string Name = "graphics";
}
