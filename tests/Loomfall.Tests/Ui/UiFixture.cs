/*
 * Builds a play scene for panel tests without a real screen, ad service or template store. The
 * constructor wires the parts in order: log and stage, component factory, one JSON template per
 * PanelId, then a PanelManager on a canvas node that reads those templates and builds their
 * components through that factory. Tests open panels through Manager and move time with Step or
 * Settle, since the manual clock advances only by frames. The two nested panels stand in where a
 * test needs a known close action or a count of Init calls.
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Timing;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>A play scene with a panel manager over in-memory templates, a manual clock and a headless ad service.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public const string Mask = """
        { "name": "mask", "root": { "name": "mask",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
          "components": [ { "type": "Image", "color": "#000000A0" }, { "type": "Button" }, { "type": "UIBlackMask" } ] } }
        """;

    /// <summary>
    /// LogSink, Ads and Templates have property initializers, which run before this body, so they
    /// can be used here at once. A null screen gives 1080 by 1920.
    /// </summary>
    public UiFixture(Vector2? screen = null)
    {
        Log.Sink = LogSink;
        Stage = new Stage(new ManualClock(Frame), screen ?? new Vector2(1080, 1920));
        Stage.SetService<IAdvertising>(Ads);
        // The names registered here must match the "type" strings in the JSON below, as the
        // factory finds a component by that name.
        Factory = UiComponents.Register(new ComponentFactory())
            .Register("TestWinPanel", (s, _) => UiComponents.Panel(new TestWinPanel(), s))
            .Register("CountingPanel", (s, _) => UiComponents.Panel(new CountingPanel(UiComponents.PanelType(s, PanelId.Settings)), s));
        // Gives each PanelId a template, so a test can open a panel without preparing it first.
        // Mask has its own layout, overlays and the two counters get a plain dialog, and the rest
        // a plain panel.
        foreach (PanelId t in Enum.GetValues<PanelId>())
        {
            if (t == PanelId.Mask)
            {
                Templates.Add(t.PackageName(), Mask);
            }
            else if (PanelManager.IsOverlay(t) || t is PanelId.CoinCounter or PanelId.WandCounter)
            {
                Templates.Add(t.PackageName(), Panel(t, "UIPlainDialog"));
            }
            else
            {
                Templates.Add(t.PackageName(), Panel(t, "UIPlainPanel"));
            }
        }

        // Win and Settings already got plain templates in the loop, so these additions must come
        // after it. Win goes untyped because TestWinPanel fixes its own Type.
        Templates.Add(PanelId.Win.PackageName(), Panel(PanelId.Win, "TestWinPanel", typed: false));
        Templates.Add(PanelId.Settings.PackageName(), Panel(PanelId.Settings, "CountingPanel"));
        Templates.Add(TemplateNames.Daily, """
            { "name": "DailyChalleng", "root": { "name": "DailyChalleng", "rect": { "size": [1080, 1920] },
              "components": [ { "type": "UIDailyPanel" } ],
              "children": [ { "name": "closeButton", "rect": { "size": [80, 80] }, "components": [ { "type": "Image" }, { "type": "Button" } ] } ] } }
            """);
        Templates.Add(TemplateNames.Message, """
            { "name": "Message", "root": { "name": "Message", "rect": { "size": [700, 120] },
              "components": [ { "type": "Image", "color": "#000000C0", "raycastTarget": false }, { "type": "UIMessage" } ],
              "children": [ { "name": "Text", "rect": { "size": [660, 100] }, "components": [ { "type": "Text" } ] } ] } }
            """);
        Templates.Add(TemplateNames.WinAnimation, """
            { "name": "winAni", "root": { "name": "winAni", "rect": { "size": [600, 600] },
              "children": [ { "name": "Badge", "rect": { "size": [500, 500] },
                "components": [ { "type": "Image" }, { "type": "UIWinBadge", "growTime": 0.2, "holdTime": 0.3, "fadeTime": 0.2 } ] } ] } }
            """);
        Node canvas = Stage.Root.CreateChild("PanelCanvas");
        // Anchors from zero to one with zero offsets stretch the canvas over its parent, so panels
        // are laid out against the full screen.
        canvas.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Manager = canvas.AddComponent(new PanelManager { Templates = Templates, Factory = Factory });
    }

    public MemoryLogSink LogSink { get; } = new();

    public Stage Stage { get; }

    public HeadlessAdvertising Ads { get; } = new();

    public MemoryTemplates Templates { get; } = new();

    public ComponentFactory Factory { get; }

    public PanelManager Manager { get; }

    public IReadOnlyList<PanelId> StackTypes => [.. Manager.Stack.Select(p => p.Type)];

    /// <summary>
    /// Writes a panel with a CloseButton and one Other button. With typed set, the component also
    /// gets a panelType property holding the package name; the leading comma in typeProp keeps the
    /// JSON valid whether or not it is there.
    /// </summary>
    public static string Panel(PanelId t, string component, bool typed = true)
    {
        string typeProp = typed ? $", \"panelType\": \"{t.PackageName()}\"" : string.Empty;
        return $$"""
            { "name": "{{t}}", "root": { "name": "{{t}}", "rect": { "size": [800, 900] },
              "components": [ { "type": "Image", "color": "#202830E0" }, { "type": "{{component}}", "forChild": true{{typeProp}} } ],
              "children": [
                { "name": "CloseButton", "rect": { "position": [340, 400], "size": [80, 80] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
                { "name": "Other", "rect": { "position": [0, -300], "size": [200, 80] }, "components": [ { "type": "Image" }, { "type": "Button" } ] }
              ] } }
            """;
    }

    public PanelBase Panel(PanelId t) => Manager.GetPanel<PanelBase>(t)!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Stage.Step();
        }
    }

    /// <summary>Steps until every running panel animation is over.</summary>
    public void Settle(float seconds = 0.5f) => Stage.Advance(seconds);

    /// <summary>The win panel's close leads to the new-game menu, as in a game that is not a daily one.</summary>
    public sealed class TestWinPanel : AnimatedPanel
    {
        public override PanelId Type => PanelId.Win;

        public override void Close()
        {
            // The base close runs first, so the new-game menu opens on a stack this panel has
            // already begun to leave.
            base.Close();
            Stage!.GetService<PanelManager>()!.Open(PanelId.NewGame);
        }
    }

    public sealed class CountingPanel(PanelId type) : ScrollingPanel
    {
        public int Inits { get; private set; }

        public override PanelId Type => type;

        /// <summary>
        /// Counting replaces the inherited Init, so a test can tell whether a panel was initialised
        /// again or reused.
        /// </summary>
        public override void Init() => Inits++;
    }
}
