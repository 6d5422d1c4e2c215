/*
 * Connects the component names written in scene templates to the code that builds each component.
 * Register stores one creation function per name; when called, that function reads the component's
 * properties, with a default for many of them, and returns a new instance. Most panels also pass
 * through Panel, which applies the button-wiring flags. Paths to other nodes are resolved in
 * actions handed to the context's Defer, after the component itself exists. Properties of the
 * wrong shape end in a TemplateException that names the property. The class keeps no state of its
 * own; registrations live in the factory passed in.
 */
using System.Text.Json;
using Loomfall.CoinsAndWand;
using Loomfall.Daily;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Ui;
using Loomfall.Feedback;
using Loomfall.Guide;
using Loomfall.I18n;
using Loomfall.NewGame;
using Loomfall.PlayScreen;
using Loomfall.Settings;
using Loomfall.Statistics;
using Loomfall.Win;

namespace Loomfall.Ui;

/// <summary>
/// Registers the game's panel and play-screen behaviours with a template component factory, under their
/// class names. The properties each one reads are listed in docs/ui.md.
/// </summary>
public static class UiComponents
{
    /// <summary>
    /// The strings are the names templates use and need not match the C# types: "UIBlackMask"
    /// builds a MaskPanel. A type can therefore be renamed freely, while changing a string breaks
    /// the templates that use it. Returns the factory it was given, so calls can be chained.
    /// </summary>
    public static ComponentFactory Register(ComponentFactory f)
    {
        ArgumentNullException.ThrowIfNull(f);
        f.Register("UIBlackMask", (s, _) => Panel(new MaskPanel(), s));
        // The second argument is only the fallback for a missing "panelType": Settings for a plain
        // panel, Confirm for a plain dialog.
        f.Register("UIPlainPanel", (s, _) => Panel(new PlainPanel(PanelType(s, PanelId.Settings)), s));
        f.Register("UIPlainDialog", (s, _) => Panel(new PlainDialog(PanelType(s, PanelId.Confirm)), s));
        f.Register("UINoviceGuide", CreateNoviceGuide);
        f.Register("UINewGamePanel", (s, _) => Panel(new NewGamePanel(), s));
        f.Register("UIHintNewGamePanel", (s, _) => Panel(new NoMovesPanel(), s));
        f.Register("UISettingsPanel", (s, _) => Panel(new SettingsPanel(), s));
        f.Register("UIStatisticPanel", (s, _) => Panel(new StatisticsPanel(), s));
        f.Register("UILanguagePanel", (s, _) => Panel(new LanguagePanel(), s));
        f.Register("UIFeedbackPanel", (s, _) => Panel(new RatingPanel(), s));
        f.Register("UIFeedBack1Panel", (s, _) => Panel(new RateOnStorePanel(), s));
        f.Register("UIFeedBack2Panel", (s, _) => Panel(new SupportMailPanel(), s));
        // Does not go through Panel, so "buttonClick" and "forChild" are not read here.
        f.Register("UIFloatingWindow", (_, _) => new PromotionWindow());
        f.Register("UIConfirmPanel", (s, _) => Panel(new ConfirmPanel(), s));
        f.Register("UIBottomPanel", CreateBottomPanel);
        f.Register("UITopPanel", CreateTopPanel);
        f.Register("DailyDateLabel", (_, _) => new DailyDateLabel());
        f.Register("UIHIdeBottom", (_, _) => new ButtonBarSelector());
        f.Register("UIAutoHide", (s, _) => new AutoHider { Seconds = s.GetFloat("timer", 1f) });
        f.Register("UISwitch", (s, c) => new PictureSwitch { OnSprite = c.Sprite(s.GetString("on")), OffSprite = c.Sprite(s.GetString("off")) });
        f.Register("UIGraphic", (s, _) => new PlainGraphic
        {
            Color = s.GetColor("color", Color4.Clear),
            RaycastTarget = s.GetBool("raycastTarget", true),
        });
        f.Register("UIMessage", (_, _) => new MessageToast());
        f.Register("UICoinCount", CreateCoinCount);
        f.Register("UIMagicCount", (s, _) => Panel(new WandCounterPanel(), s));
        f.Register("UIGetCoinPanel", (s, _) => Panel(new CollectCoinsPanel(), s));
        f.Register("UIMagicShop", (s, _) => Panel(new WandShopPanel(), s));
        f.Register("UIUseMagicPanel", (s, _) => Panel(new UseWandPanel(), s));
        f.Register("UIWinPanel", (s, _) => Panel(new WinPanel { LetterJumpDuration = s.GetFloat("wordJumpDuration", 0.1f) }, s));
        f.Register("UIMagicButton", (_, _) => new WandButton());
        // The three templates are handed over as descriptions, not built nodes; one that is absent
        // arrives as null.
        f.Register("UIThemePanel", (s, _) => Panel(new Themes.ThemePanel
        {
            BackgroundToggleTemplate = NodeTemplate(s, "bgTogglePFB"),
            CardBackToggleTemplate = NodeTemplate(s, "cbTogglePFB"),
            LockMaskTemplate = NodeTemplate(s, "lockMaskPfb"),
        }, s));
        f.Register("UIShowResPanel", (s, _) => Panel(new Themes.UnlockedItemPanel(), s));
        f.Register("UIDailyPanel", (_, _) => new DailyChallengePanel());
        f.Register("UIWinBadge", (s, _) => new WinBadge
        {
            GrowTime = s.GetFloat("growTime", 0.45f),
            HoldTime = s.GetFloat("holdTime", 0.9f),
            FadeTime = s.GetFloat("fadeTime", 0.3f),
        });
        f.Register("TextFit", (_, _) => new TextFit());
        f.Register("LanguageText", (s, _) => new LanguageText { Key = s.GetString("key", string.Empty)! });
        f.Register("LanguageRemoveText", (s, _) => new LanguageRemoveText
        {
            Key = s.GetString("key", string.Empty)!,
            RemoveLast = s.GetInt("removeLast"),
        });
        return f;
    }

    /// <summary>Reads the properties every panel takes ("buttonClick", "forChild"); panels registered elsewhere use it too.</summary>
    public static T Panel<T>(T panel, ComponentData s)
        where T : PanelBase
    {
        // Both flags are written even when the template names neither, so a value set earlier by
        // the panel's constructor or initialiser is overwritten. Buttons are wired unless
        // "buttonClick" turns that off.
        panel.WiresButtons = s.GetBool("buttonClick", true);
        panel.WiresChildButtons = s.GetBool("forChild");
        return panel;
    }

    /// <summary>A node description held in a property (a small template the component makes copies of); null when absent.</summary>
    public static TemplateDescription? NodeTemplate(ComponentData s, string key)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!s.Has(key))
        {
            return null;
        }

        JsonElement e = s.Properties[key];
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException($"property \"{key}\" must be a node");
        }

        try
        {
            // Wraps the node in a complete template document so that the ordinary parser can read
            // it: key "lockMaskPfb" becomes the name and the property's raw JSON becomes the root.
            // The key is pasted in unescaped, so it must contain no quotes or backslashes.
            return TemplateDescription.Parse("{\"version\": 1, \"name\": \"" + key + "\", \"root\": " + e.GetRawText() + "}");
        }
        catch (TemplateException x)
        {
            // Puts the property name in front of the parser's message and keeps the first
            // exception as the inner one.
            throw new TemplateException($"property \"{key}\": {x.Message}", x);
        }
    }

    // "infos": the pages in reading order, each { "textKey": language key, "sprite": picture name }.
    private static TutorialPanel CreateNoviceGuide(ComponentData s, TemplateContext c)
    {
        var guide = Panel(new TutorialPanel { OtherPageColour = s.GetColor("gray", new Color4(0f, 0f, 0f, 0.5f)) }, s);
        if (!s.Has("infos"))
        {
            return guide;
        }

        JsonElement e = s.Properties["infos"];
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateException("property \"infos\" must be an array of pages");
        }

        var pages = new List<GuideInfo>();
        foreach (JsonElement page in e.EnumerateArray())
        {
            // The object check must come first, because TryGetProperty throws its own exception on
            // any other kind of element. The string checks are what make the key's null-forgiving
            // GetString below valid.
            if (page.ValueKind != JsonValueKind.Object
                || !page.TryGetProperty("textKey", out JsonElement key) || key.ValueKind != JsonValueKind.String
                || !page.TryGetProperty("sprite", out JsonElement sprite) || sprite.ValueKind != JsonValueKind.String)
            {
                throw new TemplateException("every page of \"infos\" needs a \"textKey\" and a \"sprite\" string");
            }

            pages.Add(new GuideInfo(key.GetString()!, c.Sprite(sprite.GetString())));
        }

        // Assigned only once every page has passed, so one bad page fails the whole component.
        guide.Pages = pages;
        return guide;
    }

    // "curveY": the flight's vertical progress sampled evenly over its time (first 0, last 1), joined by straight lines.
    private static CoinCounterPanel CreateCoinCount(ComponentData s, TemplateContext c)
    {
        var counter = Panel(new CoinCounterPanel
        {
            MoveTime = s.GetFloat("moveTime", 0.5f),
            IntervalTime = s.GetFloat("intervalTime", 0.1f),
        }, s);
        float[]? curve = s.GetFloats("curveY");
        if (curve != null)
        {
            // The interpolation below reads samples i and i + 1, so a single sample would give it
            // no segment to work on.
            if (curve.Length < 2)
            {
                throw new TemplateException("property \"curveY\" needs at least two samples");
            }

            counter.CurveY = u =>
            {
                // Maps progress onto sample positions. With samples 0, 0.2, 1 and u = 0.75, at is
                // 1.5, i is 1 and the result is 0.2 + 0.8 * 0.5 = 0.6.
                float at = Math.Clamp(u, 0f, 1f) * (curve.Length - 1);
                // Capped at the start of the last segment: at u = 1 with three samples, at is 2
                // but i stays 1, which yields the last sample without reading past the array.
                int i = Math.Min((int)at, curve.Length - 2);
                return curve[i] + ((curve[i + 1] - curve[i]) * (at - i));
            };
        }

        return counter;
    }

    private static ButtonBar CreateBottomPanel(ComponentData s, TemplateContext c)
    {
        var bar = new ButtonBar();
        string[] paths = Strings(s, "buttons");
        if (paths.Length > 0)
        {
            // Read now rather than inside the deferred action, so the paths start from this
            // component's node whatever the context's Node is by then.
            Node node = c.Node;
            c.Defer(() => bar.Buttons = [.. paths.Select(p => c.Resolve(node, p))]);
        }

        return bar;
    }

    private static StatusBar CreateTopPanel(ComponentData s, TemplateContext c)
    {
        var bar = new StatusBar();
        string? score = s.GetString("score"), time = s.GetString("time"), move = s.GetString("move");
        Node node = c.Node;
        // The bar is returned before its texts are set, so a wrong path fails when this action
        // runs, not when the bar is created.
        c.Defer(() =>
        {
            bar.ScoreText = TextAt(c, node, score);
            bar.TimeText = TextAt(c, node, time);
            bar.MoveText = TextAt(c, node, move);
        });
        return bar;
    }

    private static Text? TextAt(TemplateContext c, Node from, string? path)
    {
        // A missing path is allowed and leaves that text null; a path to a node without a Text is
        // an error.
        if (path == null)
        {
            return null;
        }

        return c.Resolve(from, path).GetComponent<Text>()
            ?? throw new TemplateException($"node \"{c.PathOf(from)}\": \"{path}\" has no Text");
    }

    // A plain panel's template names the panel it stands for by its package name.
    public static PanelId PanelType(ComponentData s, PanelId fallback)
    {
        string? name = s.GetString("panelType");
        if (name == null)
        {
            return fallback;
        }

        // A name that is present but unknown throws instead of using the fallback, so a
        // misspelling cannot quietly become another panel.
        return PanelNames.TryParse(name, out PanelId id) ? id : throw new TemplateException($"property \"panelType\": \"{name}\" is not a panel's package name");
    }

    private static string[] Strings(ComponentData s, string key)
    {
        if (!s.Has(key))
        {
            return [];
        }

        JsonElement e = s.Properties[key];
        // The array check guards EnumerateArray, which throws on other kinds. An empty array
        // passes and gives the same result as a missing property.
        if (e.ValueKind != JsonValueKind.Array || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
        {
            throw new TemplateException($"property \"{key}\" must be an array of strings");
        }

        return [.. e.EnumerateArray().Select(x => x.GetString()!)];
    }
}
