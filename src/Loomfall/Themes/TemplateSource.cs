using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Text;
using Loomfall.Engine.Ui;
using Loomfall.Ui;


namespace Loomfall.Themes;

/// <summary>
/// The panels' templates behind <see cref="ResourceManager"/>: each from its package, with the package's sprites taken
/// out for it, and the fonts and sprite sheet "UI" of the shared package "panelres" that every panel template uses.
/// </summary>
internal sealed class TemplateSource
{
    private readonly PackageCache packages;
    private readonly Func<TextService?> text;
    private readonly Dictionary<string, Sprite> uiSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> templateSprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> spritesTaken = new(StringComparer.Ordinal);
    private bool uiSheetTaken;
    private bool fontsTaken;

    /// <param name="packages">The open resource packages the templates, their sprites and the bundled fonts come from.</param>
    /// <param name="text">The scene's text service, which gets the bundled fonts when it has none.</param>
    public TemplateSource(PackageCache packages, Func<TextService?> text)
    {
        this.packages = packages;
        this.text = text;
    }

    /// <summary>How many panel templates have been loaded so far.</summary>
    public int PanelTemplatesLoaded { get; private set; }

    /// <summary>
    /// The template of panel type <paramref name="t"/> from the package of the same name (closed 10 s later), after
    /// making sure "panelres" is open for its fonts and UI sheet. Loading the theme panel closes "cardback" 1 s later;
    /// from the 19th template load on, "panelres" is closed 1 s after each load and reopened by the next.
    /// </summary>
    public TemplateDescription? PanelTemplate(PanelId t)
    {
        LoadPanelRes();
        string name = t.PackageName();
        TemplateDescription? template = LoadTemplate(name, name, ResourceManager.PanelCloseDelay);
        if (t == PanelId.Theme && packages.OpenOrNull(ResourceManager.CardBackPackage) is { } backs)
        {
            packages.CloseLater(backs, ResourceManager.CardBackCloseDelay);
        }

        int before = PanelTemplatesLoaded++;
        if (before >= ResourceManager.PanelResKeptLoads && packages.OpenOrNull(ResourceManager.PanelResPackage) is { } shared)
        {
            packages.CloseLater(shared, ResourceManager.PanelResCloseDelay);
        }

        return template;
    }

    public TemplateDescription? FloatingWindowTemplate() =>
        LoadTemplate(TemplateNames.FloatingWindowPackage, TemplateNames.FloatingWindow, ResourceManager.FloatingWindowCloseDelay);

    public TemplateDescription? DailyTemplate() => LoadTemplate(TemplateNames.DailyPackage, TemplateNames.Daily, ResourceManager.DailyCloseDelay);

    public TemplateDescription? MessageTemplate() => LoadTemplate(TemplateNames.MessagePackage, TemplateNames.Message, ResourceManager.MessageCloseDelay);

    /// <summary>The play screen's bars (template "PlayScreen" of package "playscreen"), with the fonts and UI sheet of "panelres".</summary>
    public TemplateDescription? PlayScreenTemplate()
    {
        LoadPanelRes();
        return LoadTemplate(TemplateNames.PlayScreenPackage, TemplateNames.PlayScreen, ResourceManager.PanelCloseDelay);
    }

    public TemplateDescription? WinBadgeTemplate() => LoadTemplate(TemplateNames.WinAnimationPackage, TemplateNames.WinAnimation, ResourceManager.WinBadgeCloseDelay);

    /// <summary>The win celebration's template "CardAni" of package "cardani".</summary>
    public TemplateDescription? CardAnimationTemplate() => LoadTemplate(ResourceManager.CardAnimationPackage, ResourceManager.CardAnimationTemplateName, ResourceManager.CardAnimationCloseDelay);

    /// <summary>
    /// Template <paramref name="template"/> of package <paramref name="package"/>, with every sprite of the package taken
    /// out for it (see <see cref="FindSprite"/>); the package is closed <paramref name="closeAfter"/> seconds later.
    /// </summary>
    public TemplateDescription? LoadTemplate(string package, string template, float closeAfter)
    {
        ResourcePackage? p = packages.Open(package);
        if (p == null)
        {
            return null;
        }

        TemplateDescription? description = null;
        try
        {
            description = TemplateDescription.Parse(p.ReadTemplate(template));
            TakeSprites(p);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
        catch (TemplateException e)
        {
            Log.Error($"template \"{template}\" of resource package \"{package}\" is damaged: {e.Message}");
        }

        packages.CloseLater(p, closeAfter);
        return description;
    }

    /// <summary>Opens "panelres" unless it is open, for the fonts and the sprite sheet "UI" that every panel template uses.</summary>
    public void LoadPanelRes()
    {
        if (packages.IsOpen(ResourceManager.PanelResPackage))
        {
            return;
        }

        ResourcePackage? p = packages.Open(ResourceManager.PanelResPackage);
        if (p == null)
        {
            return;
        }

        // What was taken out once stays in memory, so a reopened package gives nothing new.
        if (!fontsTaken)
        {
            fontsTaken = true;
            TakeFonts(p);
        }

        if (!uiSheetTaken)
        {
            uiSheetTaken = true;
            try
            {
                foreach (Sprite s in p.LoadSheet(ResourceManager.UiSheet))
                {
                    uiSprites[s.Name] = s;
                }
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
            }
        }
    }

    /// <summary>A sprite a template names: the UI sheet first, then the pictures of the packages templates came from.</summary>
    public Sprite? FindSprite(string name)
    {
        if (!uiSheetTaken)
        {
            LoadPanelRes();
        }

        return uiSprites.TryGetValue(name, out Sprite? s) || templateSprites.TryGetValue(name, out s) ? s : null;
    }

    private void TakeSprites(ResourcePackage p)
    {
        if (!spritesTaken.Add(p.Name))
        {
            return;
        }

        foreach (Sprite s in p.LoadAllSprites())
        {
            templateSprites.TryAdd(s.Name, s);
        }
    }

    private void TakeFonts(ResourcePackage p)
    {
        // The host may have given the text service the bundled fonts already; adding them twice only doubles the fallback list.
        TextService? service = text();
        if (service == null || service.HasFonts)
        {
            return;
        }

        try
        {
            foreach ((string item, byte[] data) in p.ReadFonts())
            {
                service.AddFont(data, item);
            }
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
    }
}
