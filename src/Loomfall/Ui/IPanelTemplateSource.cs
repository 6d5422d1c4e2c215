using Loomfall.Engine.Scene.Templates;

namespace Loomfall.Ui;

/// <summary>
/// Hands out the templates of the play scene's panels and screens by their package names. The resource
/// manager implements it; <see cref="BundleTemplateSource"/> reads the packages directly. A template that
/// cannot be had is logged and comes back null.
/// </summary>
public interface IPanelTemplateSource
{
    /// <summary>The template of a panel type (package and template named after the type).</summary>
    TemplateDescription? PanelTemplate(PanelId type);

    /// <summary>The floating promotion window (package "floatwindow", template "FloatingWindow").</summary>
    TemplateDescription? FloatingWindowTemplate();

    /// <summary>The daily-challenge screen (package "daily", template "DailyChalleng").</summary>
    TemplateDescription? DailyTemplate();

    /// <summary>The message toast (package "message", template "Message").</summary>
    TemplateDescription? MessageTemplate();

    /// <summary>The win badge (package "winani", template "winAni").</summary>
    TemplateDescription? WinBadgeTemplate();

    /// <summary>The play screen's bars (package "playscreen", template "PlayScreen"); none unless the source has them.</summary>
    TemplateDescription? PlayScreenTemplate() => null;
}
