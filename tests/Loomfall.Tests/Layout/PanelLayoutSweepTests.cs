using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Statistics;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;
using Loomfall.Win;

namespace Loomfall.Tests.Layout;

/// <summary>
/// The panels in every window shape and language: no control the player can press lies over another, and the
/// statistics' figures stay inside their rows and under their headers, with large text too.
/// </summary>
public sealed class PanelLayoutSweepTests
{
    private static readonly (int W, int H)[] Sizes =
    [
        (400, 300), (300, 400), (540, 960), (720, 1280), (1080, 1920), (1000, 1000), (1200, 1000), (1024, 768),
        (1366, 768), (1920, 1080), (2560, 1080), (3840, 2160), (2160, 3840),
    ];

    public static TheoryData<int, int, PanelId> PanelsInShapes()
    {
        var data = new TheoryData<int, int, PanelId>();
        foreach ((int w, int h) in Sizes)
        {
            foreach (PanelId p in (PanelId[])[PanelId.NewGame, PanelId.Settings, PanelId.Statistics, PanelId.WandShop, PanelId.Theme])
            {
                data.Add(w, h, p);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PanelsInShapes))]
    public void NoControlOfAnOpenPanelLiesOverAnother(int width, int height, PanelId type)
    {
        using var f = new GameFixture(launches: 1, screen: new Vector2(width, height));
        f.ToPlay();
        Panels.Open(f, type);
        f.Host.Advance(0.6);
        var controls = new List<(string Name, RectF Box)>();
        foreach (Selectable s in f.Host.UI.LayerPanel.GetComponentsInChildren<Selectable>())
        {
            Node n = s.Node;
            if (!n.ActiveInHierarchy || !s.IsInteractable() || n.EffectiveAlpha < 0.05f || n.Name is ConfirmPanel.BlackMaskName
                || n.Name.Equals("mask", StringComparison.OrdinalIgnoreCase) || IsUnderAnother(n))
            {
                continue;
            }

            // A control in a list is only where the list's window shows it.
            RectF box = Drawn(n);
            if (n.GetComponentInParent<ScrollView>()?.Viewport is Node viewport && !Clip(ref box, Drawn(viewport)))
            {
                continue;
            }

            controls.Add((n.Parent?.Name + "/" + n.Name, box));
        }

        Assert.NotEmpty(controls);
        var faults = new List<string>();
        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                if (Overlap(controls[i].Box, controls[j].Box))
                {
                    faults.Add($"{controls[i].Name} {Show(controls[i].Box)} lies over {controls[j].Name} {Show(controls[j].Box)}");
                }
            }
        }

        Assert.True(faults.Count == 0, $"{type} at {width}x{height}:\n" + string.Join("\n", faults.Take(10)));
    }

    public static TheoryData<int, int> Shapes()
    {
        var data = new TheoryData<int, int>();
        foreach ((int w, int h) in Sizes)
        {
            data.Add(w, h);
        }

        return data;
    }

    /// <summary>How the window is held: free, or with the orientation locked upright or lying, and the playing hand.</summary>
    public enum Hold
    {
        Free,
        LockedUpright,
        LockedLying,
        FreeLeftHand,
        LockedUprightLeftHand,
    }

    public static TheoryData<int, int, Hold> PlayScreensInShapes()
    {
        var data = new TheoryData<int, int, Hold>();
        foreach ((int w, int h) in Sizes)
        {
            foreach (Hold hold in Enum.GetValues<Hold>())
            {
                data.Add(w, h, hold);
            }
        }

        return data;
    }

    /// <summary>
    /// The play screen in every shape and hold: the bars reach across the whole window with no empty strip beyond
    /// them, the board with its buttons is centred between the bars (the same room left and right, above and below),
    /// and the wand stands with the board, not alone at the window's edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayScreensInShapes))]
    public void TheBoardAndItsButtonsAreCentredBetweenBarsThatSpanTheWindow(int width, int height, Hold hold)
    {
        bool leftHand = hold is Hold.FreeLeftHand or Hold.LockedUprightLeftHand;
        using var f = new GameFixture(launches: 1, screen: new Vector2(width, height), setup: d =>
        {
            d.SettingLeftHandMode = leftHand;
            if (hold is Hold.LockedUpright or Hold.LockedLying or Hold.LockedUprightLeftHand)
            {
                d.SettingLockOrientation = true;
                d.SettingOrientation = hold == Hold.LockedLying ? 3 : 1;
            }
        });
        f.ToPlay();
        string at = $"{width}x{height} {hold}, layout {f.Host.Layout.LayoutId}";
        bool portrait = f.Game.IsPortrait;
        var window = new RectF(-width / 2f, -height / 2f, width, height);
        var faults = new List<string>();
        PanelManager ui = f.Host.UI;

        // The bars: each reaches the window's edges along its length and lies against its own edge.
        RectF top = Drawn(ui.TopBar!.Node);
        CheckSpan(faults, "status bar", top, window, across: true);
        Near(faults, "status bar's top", top.Top, window.Top);
        float freeTop = top.Y, freeBottom = window.Y, freeLeft = window.X, freeRight = window.Right;
        if (portrait)
        {
            RectF bar = Drawn(ui.BottomBar!.Node);
            CheckSpan(faults, "bottom bar", bar, window, across: true);
            Near(faults, "bottom bar's foot (nothing below it)", bar.Y, window.Y);
            freeBottom = bar.Top;
        }
        else
        {
            RectF bar = Drawn((leftHand ? ui.LeftBar : ui.RightBar)!.Node);
            CheckSpan(faults, "side bar", bar, window, across: false);
            Near(faults, "side bar's outer edge", leftHand ? bar.X : bar.Right, leftHand ? window.X : window.Right);
            (freeLeft, freeRight) = leftHand ? (bar.Right, window.Right) : (window.X, bar.X);
        }

        // The group: every card, the reshuffle button and the wand.
        RectF board = Union(f.Game.Rows.SelectMany(r => r.Cards).Select(c => Drawn(c.Node)));
        RectF group = Union([board, Drawn(f.Host.Reshuffle.Node)]);
        Node? wand = f.Host.Stage.Root.FindDeep("MagicButton");
        if (wand is { ActiveInHierarchy: true })
        {
            RectF w = Drawn(wand);
            group = Union([group, w]);
            bool withBoard = portrait
                ? w.X >= board.X - 0.5f && w.Right <= board.Right + 0.5f && board.Y - w.Top < f.Game.CardSize.Y
                : w.Y >= board.Y - 0.5f && w.Top <= board.Top + 0.5f && (leftHand ? board.X - w.Right : w.X - board.Right) < f.Game.CardSize.X;
            if (!withBoard)
            {
                faults.Add($"the wand {Show(w)} stands away from the board {Show(board)}");
            }
        }

        float left = group.X - freeLeft, right = freeRight - group.Right, above = freeTop - group.Top, below = group.Y - freeBottom;
        if (MathF.Abs(left - right) > 1.5f || MathF.Min(left, right) < -0.5f)
        {
            faults.Add($"side margins {left:0} and {right:0} around {Show(group)}");
        }

        if (MathF.Abs(above - below) > 1.5f || MathF.Min(above, below) < -0.5f)
        {
            faults.Add($"margins above and below {above:0} and {below:0} around {Show(group)}");
        }

        Assert.True(faults.Count == 0, at + ":\n" + string.Join("\n", faults));
    }

    private static void CheckSpan(List<string> faults, string name, RectF bar, RectF window, bool across)
    {
        bool spans = across ? bar.X <= window.X + 0.5f && bar.Right >= window.Right - 0.5f : bar.Y <= window.Y + 0.5f && bar.Top >= window.Top - 0.5f;
        if (!spans)
        {
            faults.Add($"the {name} {Show(bar)} does not span the window {Show(window)}");
        }
    }

    private static void Near(List<string> faults, string name, float value, float expected)
    {
        if (MathF.Abs(value - expected) > 0.5f)
        {
            faults.Add($"the {name} is at {value:0.#}, not {expected:0.#}");
        }
    }

    private static RectF Union(IEnumerable<RectF> boxes)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (RectF b in boxes)
        {
            (x0, y0, x1, y1) = (MathF.Min(x0, b.X), MathF.Min(y0, b.Y), MathF.Max(x1, b.Right), MathF.Max(y1, b.Top));
        }

        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public static TheoryData<int, int, PanelId> CounterPanelsInShapes()
    {
        var data = new TheoryData<int, int, PanelId>();
        foreach ((int w, int h) in Sizes)
        {
            foreach (PanelId p in (PanelId[])[PanelId.Theme, PanelId.WandShop, PanelId.Win])
            {
                data.Add(w, h, p);
            }
        }

        return data;
    }

    /// <summary>The coin counter beside a panel that deals in coins covers none of its controls, the close button least of all.</summary>
    [Theory]
    [MemberData(nameof(CounterPanelsInShapes))]
    public void TheCoinCounterCoversNoControlOfThePanelItIsShownWith(int width, int height, PanelId type)
    {
        using var f = new GameFixture(launches: 1, screen: new Vector2(width, height), setup: d => d.SettingWinAnimation = false);
        f.ToPlay();
        PanelBase panel = type == PanelId.Win ? EconomyFixture.Win(f) : Panels.Open(f, type);
        f.Host.Advance(0.6);
        var counter = (CounterPanel)f.Host.UI.GetPanel<PanelBase>(PanelId.CoinCounter)!;
        Assert.True(counter.References > 0 && !counter.IsSliding, $"{type} did not bring the coin counter in");
        RectF held = Drawn(counter.Root);
        var faults = new List<string>();
        foreach (Selectable s in panel.Node.GetComponentsInChildren<Selectable>())
        {
            if (s.Node.ActiveInHierarchy && s.Node.EffectiveAlpha >= 0.05f && !IsUnderAnother(s.Node) && Overlap(Drawn(s.Node), held))
            {
                faults.Add($"the counter {Show(held)} covers {s.Node.Name} {Show(Drawn(s.Node))}");
            }
        }

        Assert.True(faults.Count == 0, $"{type} at {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>The panels that mirror in a right-to-left language, in both window shapes and in languages of both directions.</summary>
    public static TheoryData<string, InterfaceLanguage, bool> MirroredPanelsInLanguages()
    {
        var data = new TheoryData<string, InterfaceLanguage, bool>();
        foreach (string panel in (string[])["win", "newgame", "status bar"])
        {
            foreach (InterfaceLanguage l in (InterfaceLanguage[])[InterfaceLanguage.Arabic, InterfaceLanguage.Hebrew, InterfaceLanguage.English, InterfaceLanguage.German])
            {
                data.Add(panel, l, false);
                data.Add(panel, l, true);
            }
        }

        return data;
    }

    /// <summary>
    /// In a right-to-left language a panel reads from the right: the win panel's labels right of their figures, the
    /// coin right of its count and the collect button first; the new-game menu's icons right of their labels and its
    /// scroll bar at the left; the status bar's score at the right and its moves at the left. A change to a language of
    /// the other direction turns them round again.
    /// </summary>
    [Theory]
    [MemberData(nameof(MirroredPanelsInLanguages))]
    public void APanelReadsFromTheSideItsLanguageStartsAt(string panel, InterfaceLanguage language, bool landscape)
    {
        bool mirrored = LanguageNames.IsRightToLeft(language);
        using var f = new GameFixture(launches: 1, screen: landscape ? new Vector2(1600, 900) : new Vector2(720, 1280), setup: d =>
        {
            d.SettingLanguage = language.ToString();
            d.SettingWinAnimation = false;
        });
        f.ToPlay();
        AssertReadingOrder(language, mirrored, ReadingPairs(f, panel, mirrored));

        // The win panel is met again only after another win; the menu and the status bar follow a change of language.
        if (panel == "win")
        {
            return;
        }

        InterfaceLanguage other = mirrored ? InterfaceLanguage.English : InterfaceLanguage.Arabic;
        f.Host.UI.CloseAll();
        Assert.True(f.Host.Stage.GetService<LanguageManager>()!.SwitchLanguage(other));
        f.Host.Advance(0.5);
        Assert.Equal(other, f.Host.Stage.GetService<LanguageManager>()!.CurrentLanguage);
        AssertReadingOrder(other, !mirrored, ReadingPairs(f, panel, !mirrored));
    }

    /// <summary>Pairs of what is read first and what then, by the centres drawn; checks the panel's own alignments on the way.</summary>
    private static List<(string Name, float First, float Then)> ReadingPairs(GameFixture f, string panel, bool mirrored)
    {
        var pairs = new List<(string Name, float First, float Then)>();
        switch (panel)
        {
            case "win":
                WinPanel win = EconomyFixture.Win(f);
                Node n = win.Node;
                foreach (string row in (string[])["timeRow", "moveRow", "socreRow", "hightScoreRow"])
                {
                    Node r = n.FindDeep(row)!;
                    Node label = r.FindChild("Label")!, figure = r.Children.First(c => c.Name != "Label");
                    pairs.Add((row, Drawn(label).Center.X, Drawn(figure).Center.X));

                    // Each keeps to the row's outer edge, so the two never meet in the middle.
                    Assert.Equal(mirrored ? TextAlignment.Right : TextAlignment.Left, label.GetComponent<Text>()!.DrawAlignment);
                    Assert.Equal(mirrored ? TextAlignment.Left : TextAlignment.Right, figure.GetComponent<Text>()!.DrawAlignment);
                }

                pairs.Add(("reward", Drawn(n.FindDeep("Coin")!).Center.X, Drawn(n.FindDeep("rawadCountText")!).Center.X));
                Node collect = n.FindDeep(WinPanel.CloseButtonName)!;
                pairs.Add(("collect button", Drawn(collect.FindChild("Icon")!).Center.X, Drawn(collect.FindChild("Label")!).Center.X));
                if (win.VideoShown)
                {
                    pairs.Add(("buttons", Drawn(collect).Center.X, Drawn(n.FindDeep(WinPanel.VideoButtonName)!).Center.X));
                }

                // The coins fly from the coin as drawn.
                Assert.True(Vector2.Distance(Drawn(win.CoinOrigin).Center, Drawn(n.FindDeep("Coin")!).Center) < 2f, "the coins start away from the coin");
                break;
            case "newgame":
                PanelBase menu = Panels.Open(f, PanelId.NewGame);
                f.Host.Advance(0.6);
                ScrollView list = menu.Node.GetComponentInChildren<ScrollView>()!;
                foreach (Node button in list.Content!.Children.Where(c => c.ActiveInHierarchy && c.FindChild("Icon") != null))
                {
                    pairs.Add((button.Name, Drawn(button.FindChild("Icon")!).Center.X, Drawn(button.FindChild("Label")!).Center.X));
                }

                // The scroll bar stands at the edge the lines end at.
                ScrollBarCue cue = list.Node.GetComponent<ScrollBarCue>()!;
                Assert.True(cue.IsShown, "the menu's list does not show that it scrolls");
                pairs.Add(("scroll bar", Drawn(list.Viewport!).Center.X, Drawn(cue.Bar!).Center.X));
                Assert.True(pairs.Count > 5, $"only {pairs.Count - 1} buttons with an icon in the menu");
                break;
            case "status bar":
                Node bar = f.Host.UI.TopBar!.Node;
                Node score = bar.FindChild("Score")!, time = bar.FindChild("Time")!, move = bar.FindChild("Move")!;
                pairs.Add(("score, time", Drawn(score).Center.X, Drawn(time).Center.X));
                pairs.Add(("time, moves", Drawn(time).Center.X, Drawn(move).Center.X));
                Assert.Equal(mirrored ? TextAlignment.Right : TextAlignment.Left, score.GetComponent<Text>()!.DrawAlignment);
                Assert.Equal(mirrored ? TextAlignment.Left : TextAlignment.Right, move.GetComponent<Text>()!.DrawAlignment);
                break;
        }

        return pairs;
    }

    // What is read first stands on the reader's starting side: the left, or the right in a right-to-left language.
    private static void AssertReadingOrder(InterfaceLanguage language, bool mirrored, List<(string Name, float First, float Then)> pairs)
    {
        string[] wrong = [.. pairs.Where(p => (p.First > p.Then) != mirrored).Select(p => $"{p.Name}: {p.First:0} then {p.Then:0}")];
        Assert.True(wrong.Length == 0, $"{language}: " + string.Join("; ", wrong));
    }

    public static TheoryData<InterfaceLanguage, bool> LanguagesInShapes()
    {
        var data = new TheoryData<InterfaceLanguage, bool>();
        foreach (InterfaceLanguage l in LanguageSettings.Read(new FolderFileSource(Path.Combine(AppContext.BaseDirectory, "Data"))).Languages)
        {
            data.Add(l, false);
            data.Add(l, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesInShapes))]
    public void TheStatisticsFiguresStayInsideTheirRowsAndApartWithLargeText(InterfaceLanguage language, bool landscape)
    {
        using var f = new GameFixture(launches: 1, screen: landscape ? new Vector2(1920, 1080) : new Vector2(720, 1280), setup: d =>
        {
            d.SettingLanguage = language.ToString();
            d.SettingLargeText = true;
            (d.StatisticsByDifficulty[0].GamesWon, d.StatisticsByDifficulty[0].GamesLost) = (123, 62);
            (d.StatisticsByDifficulty[1].GamesWon, d.StatisticsByDifficulty[1].GamesLost) = (1000, 0);
            (d.StatisticsByDifficulty[0].HighestScore, d.StatisticsByDifficulty[1].LongestWinTime) = (1234567, 35999);
        });
        f.ToPlay();
        Assert.Equal(language, f.Host.Stage.GetService<LanguageManager>()!.CurrentLanguage);
        PanelBase panel = Panels.Open(f, PanelId.Statistics);
        f.Host.Advance(0.6);
        Node content = panel.Node.GetComponentInChildren<ScrollView>()!.Content!;
        var faults = new List<string>();
        foreach (Node row in content.Children.Where(r => r.ActiveInHierarchy))
        {
            var cells = new List<(string Name, RectF Box)>();
            var inRow = new RectF(-row.Size.X / 2f, -row.Size.Y / 2f, row.Size.X, row.Size.Y);
            foreach (Node cell in row.Children.Where(c => c.ActiveInHierarchy))
            {
                if (cell.GetComponent<Text>() is not Text text || text.Content.Length == 0)
                {
                    continue;
                }

                // The cell's box in the row's units, and the text as drawn at the size it is fitted to.
                var box = new RectF(cell.LocalPosition.X - (cell.Size.X / 2f), cell.LocalPosition.Y - (cell.Size.Y / 2f), cell.Size.X, cell.Size.Y);
                float drawn = text.PreferredWidth * text.FitFontSize(cell.Size) / text.FontSize;
                if (box.X < inRow.X - 0.5f || box.Right > inRow.Right + 0.5f)
                {
                    faults.Add($"{row.Name}/{cell.Name} {Show(box)} is not inside its row {Show(inRow)}");
                }

                if (drawn > cell.Size.X + 1f)
                {
                    faults.Add($"{row.Name}/{cell.Name} \"{text.Content}\" is {drawn:0} wide in a cell of {cell.Size.X:0}");
                }

                cells.Add((cell.Name, box));
            }

            for (int i = 0; i < cells.Count; i++)
            {
                for (int j = i + 1; j < cells.Count; j++)
                {
                    if (Overlap(cells[i].Box, cells[j].Box))
                    {
                        faults.Add($"{row.Name}: {cells[i].Name} {Show(cells[i].Box)} runs into {cells[j].Name} {Show(cells[j].Box)}");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, $"{language}{(landscape ? " landscape" : string.Empty)}:\n" + string.Join("\n", faults.Take(10)));
    }

    public static TheoryData<int, int, string> ListPanelsInShapes()
    {
        var data = new TheoryData<int, int, string>();
        foreach ((int w, int h) in Sizes)
        {
            foreach (string page in (string[])["statistics", "history", "settings", "newgame"])
            {
                data.Add(w, h, page);
            }
        }

        return data;
    }

    /// <summary>
    /// The panels that scroll keep their words readable in every shape: the default 720x1280 window draws these
    /// panels at 720/1080 of their units (a row's label, 34 units, is 22.7 px), and the smallest window is 300 px
    /// across against its 720, so a text is at least what it is in the default window shrunk to that width,
    /// 300/720 of it (a row's label 9.4 px, the history's smaller column heads 7.2 px). Drawn at the layout's own
    /// scale, a 400x300 window showed the row labels 7.1 px high and a 300x400 one 8.3 px.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListPanelsInShapes))]
    public void ThePanelsThatScrollKeepTheirTextsReadableInEveryShape(int width, int height, string page)
    {
        const float defaultScale = 720f / 1080f;
        const float smallestWindowShare = 300f / 720f;
        using var f = new GameFixture(launches: 1, screen: new Vector2(width, height));
        f.ToPlay();
        PanelBase panel = Panels.Open(f, page switch
        {
            "settings" => PanelId.Settings,
            "newgame" => PanelId.NewGame,
            _ => PanelId.Statistics,
        });
        if (page == "history")
        {
            var statistics = (StatisticsPanel)panel;
            statistics.ShowPage(history: true);
            Assert.True(statistics.ShowsHistory, "the history page did not open");
        }

        f.Host.Advance(0.6);
        var faults = new List<string>();
        int seen = 0;
        foreach (Text text in panel.Node.GetComponentsInChildren<Text>())
        {
            if (!text.Node.ActiveInHierarchy || text.Content.Length == 0)
            {
                continue;
            }

            var p = new PlaneTransform(text.Node.WorldMatrix);
            float fitted = text.FitFontSize(text.Node.Size);
            float drawn = fitted * Vector2.Distance(p.ToCanvas(Vector2.Zero), p.ToCanvas(Vector2.UnitY));
            float least = fitted * defaultScale * smallestWindowShare;
            seen++;
            if (drawn < least - 0.05f)
            {
                faults.Add($"{text.Node.Parent?.Name}/{text.Node.Name} \"{text.Content}\" is {drawn:0.0} px high, under {least:0.0}");
            }
        }

        Assert.True(seen > 3, $"only {seen} texts in the {page} panel");
        Assert.True(faults.Count == 0, $"{page} at {width}x{height}:\n" + string.Join("\n", faults.Take(10)));
    }

    // A control drawn inside another (a toggle's knob) belongs to it.
    private static bool IsUnderAnother(Node n)
    {
        for (Node? at = n.Parent; at != null; at = at.Parent)
        {
            if (at.GetComponent<Selectable>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Clip(ref RectF box, RectF window)
    {
        float x0 = MathF.Max(box.X, window.X), y0 = MathF.Max(box.Y, window.Y);
        float x1 = MathF.Min(box.Right, window.Right), y1 = MathF.Min(box.Top, window.Top);
        if (x1 - x0 < 1f || y1 - y0 < 1f)
        {
            return false;
        }

        box = new RectF(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private static RectF Drawn(Node n)
    {
        var p = new PlaneTransform(n.WorldMatrix);
        RectF r = n.LocalRect;
        Vector2[] corners = [p.ToCanvas(new Vector2(r.X, r.Y)), p.ToCanvas(new Vector2(r.Right, r.Y)), p.ToCanvas(new Vector2(r.X, r.Top)), p.ToCanvas(new Vector2(r.Right, r.Top))];
        float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;

    private static string Show(RectF r) => $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]";
}
