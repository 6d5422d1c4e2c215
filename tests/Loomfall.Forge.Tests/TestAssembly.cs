using System.Runtime.CompilerServices;
using Loomfall.Testing;

namespace Loomfall.Forge.Tests;

internal static class TestAssembly
{
    /// <summary>Before any test: the repository's fonts are the only ones the system font manager finds.</summary>
    [ModuleInitializer]
    internal static void Start() => RepositoryFonts.UseOnly();
}
