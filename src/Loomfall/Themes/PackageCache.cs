using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Themes;

/// <summary>
/// The resource packages the manager has open: each is opened when first needed and closed again a few seconds
/// after its items were taken out (through the delay service), while the items stay in memory. A package that is
/// missing or damaged is said once and then skipped quietly while the game runs.
/// </summary>
internal sealed class PackageCache
{
    private readonly Dictionary<string, ResourcePackage> openPackages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> openings = new(StringComparer.Ordinal);
    private readonly HashSet<string> unavailable = new(StringComparer.Ordinal);
    private readonly Func<string> folder;
    private readonly Action<float, Action> later;

    /// <param name="folder">The package folder, asked at each opening (a host or test may point it elsewhere).</param>
    /// <param name="later">Runs an action after some seconds of the scene's clock.</param>
    public PackageCache(Func<string> folder, Action<float, Action> later)
    {
        this.folder = folder;
        this.later = later;
    }

    /// <summary>How many times package <paramref name="name"/> has been opened.</summary>
    public int OpenedCount(string name) => openings.GetValueOrDefault(name);

    /// <summary>True while package <paramref name="name"/> is open.</summary>
    public bool IsOpen(string name) => OpenOrNull(name) != null;

    /// <summary>The package while it is open, else null (nothing is opened).</summary>
    public ResourcePackage? OpenOrNull(string name) =>
        openPackages.TryGetValue(name, out ResourcePackage? p) && !p.IsClosed ? p : null;

    /// <summary>The package, opened unless it is open; null (said once) when it is missing or damaged.</summary>
    public ResourcePackage? Open(string name)
    {
        if (OpenOrNull(name) is { } p)
        {
            return p;
        }

        // A package that is missing or damaged stays so while the game runs: said once, then skipped quietly.
        if (unavailable.Contains(name))
        {
            return null;
        }

        try
        {
            p = ResourcePackage.Open(folder(), name);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            unavailable.Add(name);
            return null;
        }

        openPackages[name] = p;
        openings[name] = openings.GetValueOrDefault(name) + 1;
        return p;
    }

    /// <summary>Opens a package, takes something out and closes it at once (for items of packages nothing else needs).</summary>
    public T? TakeOut<T>(string package, Func<ResourcePackage, T> take)
    {
        bool wasOpen = IsOpen(package);
        ResourcePackage? p = Open(package);
        if (p == null)
        {
            return default;
        }

        try
        {
            return take(p);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return default;
        }
        finally
        {
            if (!wasOpen)
            {
                Close(p);
            }
        }
    }

    /// <summary>Closes the package <paramref name="seconds"/> later.</summary>
    public void CloseLater(ResourcePackage p, float seconds) => later(seconds, () => Close(p));

    public void Close(ResourcePackage p)
    {
        p.Close();
        if (openPackages.TryGetValue(p.Name, out ResourcePackage? current) && ReferenceEquals(current, p))
        {
            openPackages.Remove(p.Name);
        }
    }

    /// <summary>Closes every package still open (the manager is going).</summary>
    public void CloseAll()
    {
        foreach (ResourcePackage p in openPackages.Values)
        {
            p.Close();
        }

        openPackages.Clear();
    }
}
