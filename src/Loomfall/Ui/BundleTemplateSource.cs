using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// Templates and their sprites read straight from the resource packages under the packaged data folder's
/// "Bundle": each template from the package of its own name, sprites from "panelres" (the UI sheet) and from
/// the packages whose templates were read. Templates are parsed once and kept; packages stay open.
/// </summary>
public sealed class BundleTemplateSource : IPanelTemplateSource, IDisposable
{
    public const string PanelResPackage = "panelres";

    private readonly Dictionary<string, ResourcePackage?> packages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateDescription?> templates = new(StringComparer.Ordinal);

    /// <param name="packagedDataPath">The packaged data folder (holding "Bundle").</param>
    public BundleTemplateSource(string packagedDataPath)
    {
        BundleFolder = Path.Combine(packagedDataPath, ResourcePackage.BundleFolder);
    }

    public string BundleFolder { get; }

    public TemplateDescription? PanelTemplate(PanelId type) => Template(type.PackageName(), type.PackageName());

    public TemplateDescription? FloatingWindowTemplate() => Template(TemplateNames.FloatingWindowPackage, TemplateNames.FloatingWindow);

    public TemplateDescription? DailyTemplate() => Template(TemplateNames.DailyPackage, TemplateNames.Daily);

    public TemplateDescription? MessageTemplate() => Template(TemplateNames.MessagePackage, TemplateNames.Message);

    public TemplateDescription? WinBadgeTemplate() => Template(TemplateNames.WinAnimationPackage, TemplateNames.WinAnimation);

    public TemplateDescription? PlayScreenTemplate() => Template(TemplateNames.PlayScreenPackage, TemplateNames.PlayScreen);

    /// <summary>The template <paramref name="name"/> of package <paramref name="package"/>, or null (logged).</summary>
    public TemplateDescription? Template(string package, string name)
    {
        string key = package + "/" + name;
        if (templates.TryGetValue(key, out TemplateDescription? known))
        {
            return known;
        }

        TemplateDescription? d = null;
        ResourcePackage? p = Package(package);
        if (p != null)
        {
            try
            {
                d = TemplateDescription.Parse(p.ReadTemplate(name));
            }
            catch (Exception e) when (e is ContentException or TemplateException)
            {
                Log.Error("template " + name + " of package " + package + ": " + e.Message);
            }
        }

        templates[key] = d;
        return d;
    }

    /// <summary>A sprite by name: the UI sheet first, then the packages opened for templates.</summary>
    public Sprite? FindSprite(string name)
    {
        Package(PanelResPackage);
        foreach (ResourcePackage? p in packages.Values)
        {
            try
            {
                if (p != null && p.TryLoadSprite(name, out Sprite? s))
                {
                    return s;
                }
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
            }
        }

        return null;
    }

    /// <summary>A component factory with the game's behaviours, resolving sprites here.</summary>
    public ComponentFactory CreateFactory() => UiComponents.Register(new ComponentFactory(FindSprite));

    public void Dispose()
    {
        foreach (ResourcePackage? p in packages.Values)
        {
            p?.Dispose();
        }

        packages.Clear();
    }

    private ResourcePackage? Package(string name)
    {
        if (packages.TryGetValue(name, out ResourcePackage? p))
        {
            return p;
        }

        try
        {
            p = ResourcePackage.Open(BundleFolder, name);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            p = null;
        }

        packages[name] = p;
        return p;
    }
}
