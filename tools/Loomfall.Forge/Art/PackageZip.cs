using Loomfall.Engine.Content;

namespace Loomfall.Forge.Art;

/// <summary>
/// Writes a package through the engine's <see cref="PackageWriter"/>, whose bytes depend only on the entries
/// (sorted names, one fixed timestamp), so committed packages change only when their content does.
/// </summary>
public static class PackageZip
{
    public static byte[] ToBytes(Package package)
    {
        var writer = new PackageWriter();
        foreach (var (name, data) in package.Entries)
        {
            writer.AddBytes(name, data);
        }

        return writer.ToArray();
    }

    public static void Write(Package package, string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, package.Name);
        byte[] bytes = ToBytes(package);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }

        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
