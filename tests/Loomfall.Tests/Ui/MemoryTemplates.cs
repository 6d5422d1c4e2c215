/*
 * Serves panel templates from a dictionary of JSON text: each public lookup turns a panel type or
 * a fixed name into a key and goes through one helper, which records the request before it
 * searches.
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

    public TemplateDescription? PanelTemplate(PanelId type) => Get(type.PackageName());

    public TemplateDescription? FloatingWindowTemplate() => Get(TemplateNames.FloatingWindow);

    public TemplateDescription? DailyTemplate() => Get(TemplateNames.Daily);

    public TemplateDescription? MessageTemplate() => Get(TemplateNames.Message);

    public TemplateDescription? WinBadgeTemplate() => Get(TemplateNames.WinAnimation);

    private TemplateDescription? Get(string name)
    {
        // Recorded before the search, so a failed lookup counts too.
        Requests.Add(name);
        // Parsed anew on each call, so text replaced through Add shows at the next request.
        return json.TryGetValue(name, out string? text) ? TemplateDescription.Parse(text) : null;
    }
}
