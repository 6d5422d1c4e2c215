using System.Globalization;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Tweening;
using Loomfall.Themes;
using Loomfall.Ui;
using Loomfall.Win;

namespace Loomfall.Celebration;

/// <summary>
/// The win celebration as the win state reaches it: the director is made from the "CardAni" template the
/// first time a celebration is asked for, on the panel manager's win-animation layer, and kept from then on.
/// </summary>
public sealed class WinCelebration : IWinCelebration
{
    /// <summary>The developer's switch that makes every win play one figure: its number 0–11 or its name ("Fireworks").</summary>
    public const string FigureSwitch = "LOOMFALL_WIN_FIGURE";

    private readonly Stage stage;
    private CelebrationDirector? director;
    private bool failed;

    public WinCelebration(Stage stage, WinFigure? forcedFigure = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        this.stage = stage;
        ForcedFigure = forcedFigure;
    }

    /// <summary>The figure every win plays instead of a drawn one (null: drawn).</summary>
    public WinFigure? ForcedFigure { get; set; }

    /// <summary>The director, made on first use; null when its template cannot be had (logged once).</summary>
    public CelebrationDirector? Instance
    {
        get
        {
            if (director is { IsDestroyed: false } d && !d.Node.IsDestroyed)
            {
                return d;
            }

            director = failed ? null : Create();
            return director;
        }
    }

    /// <summary>The director if a celebration was asked for already, without making one.</summary>
    public CelebrationDirector? Made => director;

    /// <summary>A figure from the switch's text, or null for no (or an unknown) figure.</summary>
    public static WinFigure? ParseFigure(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int k))
        {
            return k is >= 0 and < 12 ? (WinFigure)k : null;
        }

        return Enum.TryParse(value.Trim(), ignoreCase: true, out WinFigure f) && Enum.IsDefined(f) ? f : null;
    }

    public Sequence? PlayCelebration(Action callback, Action onPlay)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CelebrationDirector? d = Instance;
        if (d == null)
        {
            callback();
            return null;
        }

        d.ForcedFigure = ForcedFigure;
        if (stage.GetService<Game>() is Game board)
        {
            d.Random = board.Random;
        }

        return d.PlayFigure(callback, onPlay);
    }

    private CelebrationDirector? Create()
    {
        ResourceManager? resources = stage.GetService<ResourceManager>();
        TemplateDescription? template = resources?.CardAnimationTemplate();
        if (template == null)
        {
            failed = true;
            Log.Error("CelebrationDirector: no template \"" + ResourceManager.CardAnimationTemplateName + "\" in package \"" + ResourceManager.CardAnimationPackage + "\"");
            return null;
        }

        Node parent = stage.GetService<PanelManager>()?.LayerWinBadge ?? stage.Root;
        ComponentFactory factory = new ComponentFactory(resources!.FindSprite).Register("WinAnimtionManage", (_, _) => new CelebrationDirector());
        try
        {
            Node n = Template.Instantiate(template, parent, factory);
            CelebrationDirector made = n.GetComponent<CelebrationDirector>() ?? n.AddComponent(new CelebrationDirector());
            n.SetActive(false);
            return made;
        }
        catch (TemplateException e)
        {
            failed = true;
            Log.Error("CelebrationDirector: template \"" + ResourceManager.CardAnimationTemplateName + "\" failed: " + e.Message);
            return null;
        }
    }
}
