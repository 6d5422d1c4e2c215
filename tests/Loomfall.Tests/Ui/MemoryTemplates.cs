/*
 * Serves panel templates from a dictionary of JSON texts, so a test decides exactly which ones
 * exist. Every lookup goes through Get, which parses the text anew each time, giving each caller
 * its own description.
 */
using Loomfall.Engine.Scene.Templates;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>Templates held in memory by name; a missing one is null, as the resource manager reports it.</summary>
internal sealed class MemoryTemplates : IPanelTemplateSource
{
    private readonly Dictionary<string, string> json = new(StringComparer.Ordinal);

    public List<string> Requests { get; } = [];

    public void Add(string name, string text) => json[name] = text;

    public void Remove(string name) => json.Remove(name);

    public TemplateDescription? PanelPfb(UIPanelType type) => Get(type.ToString());

    public TemplateDescription? FloatingWindowPfb() => Get(TemplateNames.FloatingWindow);

    public TemplateDescription? DailyPanel() => Get(TemplateNames.Daily);

    public TemplateDescription? MessagePanel() => Get(TemplateNames.Message);

    public TemplateDescription? WinAniPfb() => Get(TemplateNames.WinAni);

    private TemplateDescription? Get(string name)
    {
        // Recorded before the lookup, so requests for missing templates are listed too.
        Requests.Add(name);
        return json.TryGetValue(name, out string? text) ? TemplateDescription.Parse(text) : null;
    }
}
