/*
 * Checks the path from template JSON to live nodes: TemplateDescription.Parse reads the text,
 * Template.Instantiate builds the tree under a parent, and a ComponentFactory creates the
 * components and looks up sprites by name. Settings is a full sample used to check wiring, round
 * trips and independent copies, while Broken lists faulty templates with the message each should
 * give. Log.Sink is replaced in the constructor so that tests can read the errors logged during a
 * build. PanelProbe is a component type registered by the tests themselves, and it notes what it
 * finds when it wakes.
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Scene.Templates;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// The tests rely on details here: "missing_frame" is not among the factory's sprites, node b
    /// is inactive, the second layout has no scale, and toggle groups are given both as a relative
    /// and as a rooted path. Changing one of these changes what the assertions prove.
    /// </summary>
    private const string Settings = """
        {
          "version": 1,
          "name": "settings",
          "root": {
            "name": "SettingsPanel",
            "rect": { "size": [600, 900] },
            "components": [
              { "type": "CanvasGroup", "alpha": 0, "interactable": false, "blocksRaycasts": false },
              { "type": "PanelProbe", "title": "Settings" }
            ],
            "adaptive": {
              "changeType": "ForScale",
              "priority": 100,
              "layouts": [
                { "name": "portrait", "ids": [0, 1], "position": [0, 40, 0], "scale": [1, 1, 1] },
                { "name": "landscape", "ids": [2, 3], "position": [0, 0], "size": [900, 600], "anchor": [0.5, 0.5], "rotation": [0, 0, 90], "active": false }
              ]
            },
            "children": [
              {
                "name": "BlackMask",
                "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] },
                "components": [
                  { "type": "Image", "color": "#000000B0" },
                  { "type": "Button" }
                ]
              },
              {
                "name": "Difficulty",
                "rect": { "position": [0, 300], "size": [500, 80] },
                "components": [ { "type": "ToggleGroup" } ],
                "children": [
                  { "name": "left", "rect": { "position": [-120, 0], "size": [200, 80] },
                    "components": [ { "type": "Image", "sprite": "tab", "imageType": "sliced" }, { "type": "Toggle", "isOn": true, "group": "..", "pressedSprite": "tab_on" } ] },
                  { "name": "middle", "rect": { "position": [120, 0], "size": [200, 80] },
                    "components": [ { "type": "Image", "sprite": "tab" }, { "type": "Toggle", "group": "/Difficulty" } ] }
                ]
              },
              {
                "name": "Scroll",
                "rect": { "position": [0, -100], "size": [500, 400], "pivot": [0.5, 0.5] },
                "components": [ { "type": "Image", "sprite": "missing_frame" }, { "type": "ScrollView", "content": "Viewport/Content" } ],
                "children": [
                  { "name": "Viewport", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
                    "components": [ { "type": "Mask", "showMaskGraphic": false }, { "type": "Image" } ],
                    "children": [
                      { "name": "Content", "rect": { "size": [500, 1000], "pivot": [0.5, 1] },
                        "components": [ { "type": "GridLayout", "cellSize": [200, 100], "spacing": [10, 10], "columns": 2, "padding": [5, 5, 10, 10] } ],
                        "children": [
                          { "name": "a", "rect": { "size": [1, 1] } },
                          { "name": "b", "active": false },
                          { "name": "c", "tag": "item", "rect": { "rotation": 15, "scale": 0.5 },
                            "components": [ { "type": "Text", "text": "Sound", "fontSize": 28, "alignment": "Left", "bold": true, "enabled": false } ] }
                        ] }
                    ] }
                ]
              }
            ]
          }
        }
        """;

    private readonly Stage stage = new(new ManualClock(), new Vector2(1080, 1920));
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Both sprites share this picture, which is freed after each test.
    /// </summary>
    private readonly Picture picture = new(4, 4);

    public void Dispose() => picture.Dispose();

    /// <summary>
    /// The sink is static, so each test instance puts its own in place and starts with no errors
    /// from earlier tests.
    /// </summary>
    public TemplateTests() => Log.Sink = log;

    private ComponentFactory Factory()
    {
        var sprites = new Dictionary<string, Sprite> { ["tab"] = new("tab", picture), ["tab_on"] = new("tab_on", picture) };
        // An unknown sprite name gives null here and does not throw, which is how a missing sprite
        // gets as far as being logged.
        return new ComponentFactory(name => sprites.GetValueOrDefault(name))
            .Register("PanelProbe", (data, _) => new PanelProbe { Title = data.GetString("title") });
    }

    [Fact]
    public void InstantiatesTheWholeTreeWithComponentsWiredAndAwake()
    {
        Node panel = Template.Instantiate(TemplateDescription.Parse(Settings), stage.Root, Factory());

        Assert.Same(stage.Root, panel.Parent);
        PanelProbe probe = panel.GetComponent<PanelProbe>()!;
        Assert.Equal("Settings", probe.Title);
        // PanelProbe sits on the root and looks at a toggle two levels below, so the toggle's
        // group must be set before the root wakes.
        Assert.True(probe.SawWiredToggles, "components wake after every reference is in place");

        CanvasGroup group = panel.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));

        Node mask = panel.Find("BlackMask")!;
        // Anchors from (0, 0) to (1, 1) with zero offsets fill the parent, so the mask takes the
        // panel's 600×900 and not the stage's 1080×1920.
        Assert.Equal(new Vector2(600, 900), mask.Size);
        Assert.Equal(Color4.FromHex("#000000B0"), mask.GetComponent<Image>()!.Color);
        Assert.NotNull(mask.GetComponent<Button>());

        Toggle left = panel.Find("Difficulty/left")!.GetComponent<Toggle>()!;
        Toggle middle = panel.Find("Difficulty/middle")!.GetComponent<Toggle>()!;
        ToggleGroup tabs = panel.Find("Difficulty")!.GetComponent<ToggleGroup>()!;
        // The left toggle names its group as "..", its parent. The middle one uses "/Difficulty",
        // which starts at the template's root and not at the stage's.
        Assert.Same(tabs, left.Group);
        Assert.Same(tabs, middle.Group);
        Assert.True(left.IsOn);
        Assert.Equal("tab_on", left.PressedSprite?.Name);
        Assert.Equal("tab", left.Node.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal(ImageType.Sliced, left.Node.GetComponent<Image>()!.Type);
        Assert.Equal(ImageType.Simple, middle.Node.GetComponent<Image>()!.Type);
        // Turning one toggle on must turn the other off, which shows that the group works and is
        // not merely referenced.
        middle.IsOn = true;
        Assert.False(left.IsOn);

        ScrollView scroll = panel.Find("Scroll")!.GetComponent<ScrollView>()!;
        Node content = panel.Find("Scroll/Viewport/Content")!;
        Assert.Same(content, scroll.Content);
        // The viewport gives anchors without offsets, and these count as zero, so it fills the
        // 500×400 scroll area.
        Assert.Equal(new Vector2(500, 400), panel.Find("Scroll/Viewport")!.Size);
        Assert.False(panel.Find("Scroll/Viewport")!.GetComponent<Mask>()!.ShowMaskGraphic);
        // A missing sprite does not stop the build: the image stays without one, and the log names
        // both the sprite and the path of the node.
        Assert.Null(panel.Find("Scroll")!.GetComponent<Image>()!.Sprite);
        Assert.Contains(log.Errors, e => e.Contains("\"missing_frame\"", StringComparison.Ordinal) && e.Contains("SettingsPanel/Scroll", StringComparison.Ordinal));

        Node a = content.Find("a")!, b = content.Find("b")!, c = content.Find("c")!;
        Assert.False(b.ActiveSelf);
        // The file says 1×1 for this node, and the grid replaces that with its cell size.
        Assert.Equal(new Vector2(200, 100), a.Size);
        Assert.Equal(new Vector3(-145, -60, 0), a.LocalPosition); // (-250 + 5 + 100, 0 - 10 - 50)
        // One column on from a: -145 + 200 + 10 = 65. The second place goes to c because b is
        // inactive.
        Assert.Equal(new Vector3(65, -60, 0), c.LocalPosition); // the inactive cell takes no place
        Assert.Equal("item", c.Tag);
        // A single number for rotation turns about Z, and a single number for scale applies to all
        // three axes.
        Assert.Equal(new Vector3(0, 0, 15), c.LocalEuler);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), c.LocalScale);
        Loomfall.Engine.Ui.Text text = c.GetComponent<Loomfall.Engine.Ui.Text>()!;
        // A component that starts disabled must still have its other properties filled in.
        Assert.Equal(("Sound", 28f, TextAlignment.Left, true, false), (text.Content, text.FontSize, text.Alignment, text.Bold, text.Enabled));

        TemplateAdaptive adaptive = panel.GetComponent<TemplateAdaptive>()!;
        Assert.Equal(AdaptiveChangeType.ForScale, adaptive.ChangeType);
        Assert.Equal(100, adaptive.Priority);
        // Layout ids 0 and 1 share the portrait entry, and 2 and 3 the landscape one, so either id
        // of a pair finds the same record.
        Assert.Equal(new Vector3(0, 40, 0), adaptive.RecordFor(1)!.LocalPosition);
        AdaptiveData land = adaptive.RecordFor(3)!;
        Assert.Equal(("landscape", new Vector2(900, 600), new Vector3(0, 0, 90), false), (land.Name, land.SizeDelta, land.Rotation, land.Active));
        // The landscape entry has no scale, and that stays null so it can be told apart from a
        // scale that was written as 1.
        Assert.Null(land.LocalScale);
    }

    [Fact]
    public void WritingAndReadingBackGivesTheSameTemplate()
    {
        TemplateDescription first = TemplateDescription.Parse(Settings);
        string json = first.ToJson();
        TemplateDescription second = TemplateDescription.Parse(json);
        // Comparing the two texts covers the whole description without needing equality on its
        // types.
        Assert.Equal(json, second.ToJson());
        Assert.Equal("settings", second.Name);
        Assert.Equal(2, second.Root.Adaptive!.Records.Count);

        Node panel = Template.Instantiate(second, stage.Root, Factory());
        // A key dropped by the first write would be missing from both texts, so one result is also
        // checked in the live tree. The position of c depends on the content's size and pivot, the
        // grid's settings and the inactive b.
        Assert.Equal(new Vector3(65, -60, 0), panel.Find("Scroll/Viewport/Content/c")!.LocalPosition);
    }

    [Fact]
    public void EachInstanceIsIndependent()
    {
        TemplateDescription d = TemplateDescription.Parse(Settings);
        Node one = Template.Instantiate(d, stage.Root, Factory());
        Node two = Template.Instantiate(d, stage.Root, Factory());
        // If the two copies shared a toggle group, switching this one on would switch off the left
        // toggle of the first copy.
        two.Find("Difficulty/middle")!.GetComponent<Toggle>()!.IsOn = true;
        Assert.True(one.Find("Difficulty/left")!.GetComponent<Toggle>()!.IsOn);
        // Both copies are named SettingsPanel, and the stage keeps the two side by side.
        Assert.Equal(2, stage.Root.Children.Count);
    }

    /// <summary>
    /// Each row pairs a faulty template with a fragment of the message expected. The messages give
    /// the node's path, key or value, so that an author can find the mistake in the file. The last
    /// row is cut off in the middle to give invalid JSON.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{"root": {"name": "P", "components": [{"type": "Fancy"}]}}""", "node \"P\": unknown component type \"Fancy\"" },
        { """{"root": {"name": "P", "children": [{"name": "Q", "components": [{"type": "Image", "colour": "#fff"}]}]}}""", "node \"P/Q\": component \"Image\" has no property \"colour\"" },
        { """{"root": {"name": "P", "components": [{"type": "ScrollView", "content": "Nope"}]}}""", "node \"P\": no node at path \"Nope\"" },
        { """{"root": {"name": "P", "components": [{"type": "Toggle", "group": "."}]}}""", "node \"P\": toggle group \".\" has no ToggleGroup" },
        { """{"root": {"name": "P", "components": [{"type": "Image", "color": "red"}]}}""", "component \"Image\": property \"color\"" },
        { """{"root": {"name": "P", "components": [{"type": "Text", "alignment": "Middle"}]}}""", "\"Middle\" is not one of" },
        { """{"root": {"name": "P", "components": [{"type": "Image", "imageType": "tiled"}]}}""", "\"tiled\" is not one of Simple, Sliced" },
        { """{"root": {"name": "P", "rect": {"size": [1, 2], "sise": [1]}}}""", "unknown key \"sise\"" },
        { """{"root": {"name": "P", "colour": 1}}""", "P: unknown key \"colour\"" },
        { """{"root": {"rect": {}}}""", "has no \"name\"" },
        { """{"name": "x"}""", "no \"root\"" },
        { """{"version": 2, "root": {"name": "P"}}""", "version 2 is not supported" },
        { """{"root": {"name": "P", "rect": {"size": [1, 2, 3]}}}""", "\"size\" must be [x, y]" },
        { """{"root": {"name": "P", "adaptive": {"layouts": [{"ids": [0, 1]}, {"ids": [1]}]}}}""", "layout 1 appears in more than one entry" },
        { """{"root": {"name": "P", "adaptive": {"layouts": [{"ids": [4]}]}}}""", "layout ids 0 to 3" },
        { """{"root": {"name": "P", "adaptive": {"changeType": "Grow"}}}""", "changeType \"Grow\"" },
        { """{"root": {"name": "P", """, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenTemplatesFailWithAMessageNamingTheFault(string json, string expected)
    {
        // Parsing and building share one lambda because some faults show while reading the text
        // and others only when components are made or paths are followed. Both must end in a
        // TemplateException.
        var ex = Assert.Throws<TemplateException>(() => Template.Instantiate(TemplateDescription.Parse(json), stage.Root, Factory()));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        // A failed build must leave nothing behind, even when the fault is in a child such as P/Q
        // whose parent was fine.
        Assert.Empty(stage.Root.Children);
    }

    [Fact]
    public void CodeCanBuildATemplateAndWriteIt()
    {
        var root = new TemplateNode { Name = "Lock", Size = new Vector2(60, 60), Position = new Vector3(-10, 0, 0) };
        // With returns the component data, so properties can be chained. They are checked against
        // the component type when the template is built.
        root.Components.Add(new ComponentData("Image").With("sprite", "lock").With("color", "#FFFFFF80"));
        root.Children.Add(new TemplateNode { Name = "Price", Size = new Vector2(60, 20) });
        // The text is the string "119" and the font size a number, and both must keep their kind
        // through the JSON.
        root.Children[0].Components.Add(new ComponentData("Text").With("text", "119").With("fontSize", 18));
        string json = new TemplateDescription(root, "lock").ToJson();

        Node made = Template.Instantiate(TemplateDescription.Parse(json), stage.Root, Factory());
        Assert.Equal("119", made.Find("Price")!.GetComponent<Loomfall.Engine.Ui.Text>()!.Content);
        Assert.Equal(new Vector3(-10, 0, 0), made.LocalPosition);
        // The factory knows no sprite called "lock", so the node is still made and the missing
        // name is logged.
        Assert.Contains(log.Errors, e => e.Contains("\"lock\"", StringComparison.Ordinal));
    }

    private sealed class PanelProbe : Component
    {
        /// <summary>
        /// Set by the registered maker from the "title" property, so it is already filled in when
        /// Awake runs.
        /// </summary>
        public string? Title { get; init; }

        public bool SawWiredToggles { get; private set; }

        /// <summary>
        /// Looks once, at the moment of waking. A missing node, toggle or group gives false and
        /// does not throw, so the test fails on its own assertion with a clear message.
        /// </summary>
        public override void Awake() =>
            SawWiredToggles = Node.Find("Difficulty/middle")?.GetComponent<Toggle>()?.Group != null;
    }
}
