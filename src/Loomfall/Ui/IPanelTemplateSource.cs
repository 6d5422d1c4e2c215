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
    TemplateDescription? PanelPfb(UIPanelType type);

    /// <summary>The floating promotion window (package "floatwindow", template "FloatingWindow").</summary>
    TemplateDescription? FloatingWindowPfb();

    /// <summary>The daily-challenge screen (package "daily", template "DailyChalleng").</summary>
    TemplateDescription? DailyPanel();

    /// <summary>The message toast (package "message", template "Message").</summary>
    TemplateDescription? MessagePanel();

    /// <summary>The win badge (package "winani", template "winAni").</summary>
    TemplateDescription? WinAniPfb();

    /// <summary>The play screen's bars (package "playscreen", template "PlayScreen"); none unless the source has them.</summary>
    TemplateDescription? PlayScreenPfb() => null;
}
