/*
 * Supplies the creators that turn a template component's JSON properties into the engine's UI
 * components. ComponentFactory's constructor calls RegisterAll, and Template.Build then runs one
 * creator per component through the factory. Creators read their properties with typed getters,
 * which apply the default and also mark the key as known, because a key that nobody reads fails
 * the template. References to other nodes are only noted at first and are resolved through
 * TemplateContext.Defer, once the whole tree has been built.
 */
using Loomfall.Engine.Input;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>Template creators of the engine's own components; the property names are listed in docs/templates.md.</summary>
internal static class BuiltInComponents
{
    /// <summary>
    /// Runs in the factory's constructor, so a name the game registers afterwards replaces the one
    /// given here. Reading a new property in a creator is enough to make templates accept it;
    /// dropping a read makes templates that still set that property fail. "enabled" does not appear
    /// in these creators because Template.Build reads it for every component.
    /// </summary>
    public static void RegisterAll(ComponentFactory f)
    {
        f.Register("Image", CreateImage);
        f.Register("Text", CreateText);
        f.Register("Button", CreateButton);
        f.Register("Toggle", CreateToggle);
        f.Register("ToggleGroup", (s, _) => new ToggleGroup { AllowSwitchOff = s.GetBool("allowSwitchOff") });
        f.Register("ScrollView", CreateScrollView);
        f.Register("GridLayout", CreateGridLayout);
        f.Register("Mask", (s, _) => new Mask { ShowMaskGraphic = s.GetBool("showMaskGraphic", true) });
        f.Register("CanvasGroup", (s, _) => new CanvasGroup
        {
            Alpha = s.GetFloat("alpha", 1f),
            Interactable = s.GetBool("interactable", true),
            BlocksRaycasts = s.GetBool("blocksRaycasts", true),
            IgnoreParentGroups = s.GetBool("ignoreParentGroups"),
        });
        f.Register("GraphicRaycaster", (_, _) => new GraphicRaycaster());
    }

    private static Image CreateImage(ComponentData s, TemplateContext c) => new()
    {
        Sprite = c.Sprite(s.GetString("sprite")),
        Color = s.GetColor("color", Color4.White),
        RaycastTarget = s.GetBool("raycastTarget", true),
        Type = s.GetEnum("imageType", ImageType.Simple),
    };

    /// <summary>
    /// "raycastTarget" falls back to false here but to true for an image, so a text that should be
    /// a raycast target must say so in its template.
    /// </summary>
    private static Ui.Text CreateText(ComponentData s, TemplateContext c) => new()
    {
        Content = s.GetString("text", string.Empty)!,
        FontSize = s.GetFloat("fontSize", 32f),
        Color = s.GetColor("color", Color4.White),
        Alignment = s.GetEnum("alignment", TextAlignment.Center),
        Wrap = s.GetBool("wrap", true),
        Bold = s.GetBool("bold"),
        RaycastTarget = s.GetBool("raycastTarget"),
    };

    private static Button CreateButton(ComponentData s, TemplateContext c)
    {
        var b = new Button();
        ReadSelectable(b, s, c);
        return b;
    }

    private static Toggle CreateToggle(ComponentData s, TemplateContext c)
    {
        var t = new Toggle();
        ReadSelectable(t, s, c);
        // The starting state goes in at once, while the graphic and the group are set later by the
        // deferred action.
        t.SetIsOnWithoutNotify(s.GetBool("isOn"));
        string? graphic = s.GetString("graphic");
        string? group = s.GetString("group");
        // Kept in a local because the context is shared: its Node has moved on to other nodes by
        // the time the deferred action runs.
        Node node = c.Node;
        c.Defer(() =>
        {
            if (graphic != null)
            {
                // The messages in this action name the node themselves. Deferred actions run
                // outside the catch in Template.Build that puts the node in front of other errors.
                t.Graphic = c.Resolve(node, graphic).GetComponent<Graphic>()
                    ?? throw new TemplateException($"node \"{c.PathOf(node)}\": toggle graphic \"{graphic}\" has no graphic");
            }

            if (group != null)
            {
                t.Group = c.Resolve(node, group).GetComponent<ToggleGroup>()
                    ?? throw new TemplateException($"node \"{c.PathOf(node)}\": toggle group \"{group}\" has no ToggleGroup");
            }
        });
        return t;
    }

    /// <summary>
    /// Shared by Button and Toggle. Colours fall back to what the new selectable already holds, so
    /// its class owns those defaults, and an absent "target" leaves TargetGraphic as it was.
    /// </summary>
    private static void ReadSelectable(Selectable sel, ComponentData s, TemplateContext c)
    {
        sel.Interactable = s.GetBool("interactable", true);
        sel.PressedSprite = c.Sprite(s.GetString("pressedSprite"));
        sel.NormalColor = s.GetColor("normalColor", sel.NormalColor);
        sel.PressedColor = s.GetColor("pressedColor", sel.PressedColor);
        sel.DisabledColor = s.GetColor("disabledColor", sel.DisabledColor);
        string? target = s.GetString("target");
        Node node = c.Node;
        if (target != null)
        {
            // Has to wait: a node's components are created before its children, so a target that
            // is the button's own child does not exist yet.
            c.Defer(() => sel.TargetGraphic = c.Resolve(node, target).GetComponent<Graphic>()
                ?? throw new TemplateException($"node \"{c.PathOf(node)}\": target \"{target}\" has no graphic"));
        }
    }

    private static ScrollView CreateScrollView(ComponentData s, TemplateContext c)
    {
        var v = new ScrollView { ScrollSensitivity = s.GetFloat("sensitivity", 40f) };
        string? content = s.GetString("content");
        Node node = c.Node;
        if (content != null)
        {
            // Any node will do as content, so unlike the graphic references this one asks for no
            // component.
            c.Defer(() => v.Content = c.Resolve(node, content));
        }

        return v;
    }

    private static GridLayout CreateGridLayout(ComponentData s, TemplateContext c)
    {
        var g = new GridLayout
        {
            CellSize = s.GetVector2("cellSize", new System.Numerics.Vector2(100, 100)),
            Spacing = s.GetVector2("spacing", System.Numerics.Vector2.Zero),
            FixedColumnCount = s.GetInt("columns"),
            ChildAlignment = s.GetEnum("childAlignment", TextAlignment.TopLeft),
        };
        float[]? pad = s.GetFloats("padding");
        if (pad != null)
        {
            // [8] gives 8 on all four sides; [1, 2, 3, 4] gives left 1, right 2, top 3, bottom 4.
            // Any other count, an empty array included, throws. The message names no node because
            // Template.Build adds it.
            g.Padding = pad.Length switch
            {
                1 => new Padding(pad[0], pad[0], pad[0], pad[0]),
                4 => new Padding(pad[0], pad[1], pad[2], pad[3]),
                _ => throw new TemplateException("\"padding\" must be one number or [left, right, top, bottom]"),
            };
        }

        return g;
    }
}
