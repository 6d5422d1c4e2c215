/*
 * Writes packages into a uniquely named temporary folder laid out like the real data folder, and
 * deletes it on Dispose.
 */
using Loomfall.Engine.Content;
using Loomfall.Engine.Imaging;

namespace Loomfall.Tests.Themes;

/// <summary>A packaged data folder in a temporary directory, with packages written on demand.</summary>
internal sealed class TempBundle : IDisposable
{
    public TempBundle()
    {
        Root = Path.Combine(Path.GetTempPath(), "loomfall-bundle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, ResourcePackage.BundleFolder));
    }

    /// <summary>The packaged data folder (holding "Bundle").</summary>
    public string Root { get; }

    public static Picture Solid(int w, int h, Rgba32 colour)
    {
        var p = new Picture(w, h);
        p.Fill(colour);
        return p;
    }

    /// <summary>
    /// The fill callback runs and the file is saved before this returns, so a manager created
    /// afterwards sees the package. Returning the bundle allows chained calls.
    /// </summary>
    public TempBundle Add(string package, Action<PackageWriter> fill)
    {
        var writer = new PackageWriter();
        fill(writer);
        writer.Save(Path.Combine(Root, ResourcePackage.BundleFolder, package));
        return this;
    }

    /// <summary>
    /// Stores the bytes exactly as given, without a PackageWriter, and overwrites a file of the
    /// same name.
    /// </summary>
    public TempBundle AddBytes(string package, byte[] data)
    {
        File.WriteAllBytes(Path.Combine(Root, ResourcePackage.BundleFolder, package), data);
        return this;
    }

    public void Dispose()
    {
        // An IOException, such as one from a file still in use, leaves the folder behind instead
        // of failing the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
