/*
 * Gives a test a throwaway data root and fills its bundle folder with packages, either built
 * through a PackageWriter or written as raw bytes. The constructor creates the bundle folder, so
 * packages can be added straight away, and the adders return the same object for chaining.
 * Disposing it hands the clean-up to the TempFolder.
 */
using Loomfall.Engine.Content;
using Loomfall.Engine.Imaging;

namespace Loomfall.Testing;

/// <summary>A packaged data folder in a temporary directory, with packages written on demand.</summary>
public sealed class TempBundle : IDisposable
{
    private readonly TempFolder folder = new("bundle");

    public TempBundle()
    {
        Directory.CreateDirectory(Path.Combine(Root, ResourcePackage.BundleFolder));
    }

    /// <summary>The packaged data folder (holding "Bundle").</summary>
    public string Root => folder.Path;

    public static Picture Solid(int w, int h, Rgba32 colour)
    {
        var p = new Picture(w, h);
        p.Fill(colour);
        return p;
    }

    public TempBundle Add(string package, Action<PackageWriter> fill)
    {
        var writer = new PackageWriter();
        fill(writer);
        writer.Save(Path.Combine(Root, ResourcePackage.BundleFolder, package));
        return this;
    }

    /// <summary>
    /// Bypasses PackageWriter, so the bytes need not form a valid package; a file of the same name
    /// is overwritten.
    /// </summary>
    public TempBundle AddBytes(string package, byte[] data)
    {
        File.WriteAllBytes(Path.Combine(Root, ResourcePackage.BundleFolder, package), data);
        return this;
    }

    public void Dispose() => folder.Dispose();
}
