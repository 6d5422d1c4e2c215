using System.Globalization;
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.History;
using Loomfall.I18n;
using Loomfall.Ui;

namespace Loomfall.Statistics;

/// <summary>
/// The statistics' history page: one difficulty's last games as a strip of results (oldest to newest, the way the
/// reader's eye runs), the time of each won game as a line under it with its least-squares trend and the best score
/// marked, and the recent games as rows that deal their game again. The frame, captions and rows are the
/// template's; the strip's cells and the plot's marks are placed here, from the games, once per query: a still page
/// costs nothing. Read from right to left, time runs from right to left.
/// </summary>
public sealed class HistoryPage
{
    /// <summary>"Last {0} games", a count text.</summary>
    public const string LastGamesKey = CountTexts.LastGames;

    /// <summary>"Best score: {0}".</summary>
    public const string BestScoreKey = "最高分：{0}";

    public const string WonKey = "胜";
    public const string LostKey = "负";
    public const string AbandonedKey = "放弃";
    public const string ShownKey = "演示";

    /// <summary>The object name of a row of the list, followed by its place (0 the newest).</summary>
    public const string RowName = "game";

    /// <summary>Games in the strip and the plot.</summary>
    public const int PictureGames = 30;

    /// <summary>Rows of the list (the template's).</summary>
    public const int ListGames = 12;

    // The plot's inner frame in its own units: room for the time scale on the reading side, for the best score's
    // star above the highest point.
    private const float ScaleRoom = 110f;
    private const float FarRoom = 30f;
    private const float TopRoom = 44f;
    private const float BottomRoom = 30f;
    private const float LineWidth = 5f;
    private const float TrendWidth = 3f;
    private const float DotSize = 18f;
    private const float StarSize = 44f;

    private readonly Component owner;
    private readonly Node content;
    private readonly Node? empty;
    private readonly Node? picture;
    private readonly Node? recent;
    private readonly Node? strip;
    private readonly Node? plot;
    private readonly Node cells;
    private readonly Node marks;
    private readonly Text? stripTitle;
    private readonly Text? longest;
    private readonly Text? bestLabel;
    private readonly Node? bestKey;
    private readonly Sprite? dot;
    private readonly Sprite? star;
    private readonly List<Node> rows = [];
    private IReadOnlyList<GameRecord> listed = [];
    private int asked;

    public HistoryPage(Component owner, Node page, PanelMirror mirror)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(mirror);
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        Page = page;
        content = page.FindDeep("Content") ?? page;
        empty = content.FindChild("Empty");
        picture = content.FindChild("Picture");
        recent = content.FindChild("Recent");
        strip = picture?.FindChild("Strip");
        plot = picture?.FindChild("Plot");
        stripTitle = picture?.FindChild("StripTitle")?.GetComponent<Text>();
        longest = plot?.FindChild("Longest")?.GetComponent<Text>();
        bestKey = picture?.FindDeep("BestKey");
        bestLabel = bestKey?.FindChild("Label")?.GetComponent<Text>();
        dot = picture?.FindDeep("LegendWon")?.FindChild("Swatch")?.GetComponent<Image>()?.Sprite;
        star = bestKey?.FindChild("Star")?.GetComponent<Image>()?.Sprite;
        cells = (strip ?? content).AddChild(new Node("Cells"));
        marks = (plot ?? content).AddChild(new Node("Marks"));
        mirror.Skip(cells);
        mirror.Skip(marks);
        Mirror = mirror;
        foreach ((string name, GameResult result) in (ReadOnlySpan<(string, GameResult)>)[
            ("LegendWon", GameResult.Won), ("LegendLost", GameResult.Lost), ("LegendAbandoned", GameResult.Abandoned), ("LegendShown", GameResult.Shown)])
        {
            if (picture?.FindDeep(name)?.FindChild("Swatch")?.GetComponent<Image>() is Image swatch)
            {
                swatch.Color = HistoryPicture.ColorOf(result);
            }
        }

        for (int i = 0; recent?.FindChild(RowName + i.ToString(CultureInfo.InvariantCulture)) is Node row; i++)
        {
            rows.Add(row);
        }
    }

    /// <summary>The page's node (the history's scroll view).</summary>
    public Node Page { get; }

    /// <summary>The mirror of the page's rows, shared with the rest of the panel.</summary>
    public PanelMirror Mirror { get; }

    /// <summary>The difficulty shown.</summary>
    public int Difficulty { get; private set; }

    /// <summary>What the strip and the plot show now; null until the first answer.</summary>
    public HistoryPicture? Picture { get; private set; }

    /// <summary>The games of the list's rows, newest first.</summary>
    public IReadOnlyList<GameRecord> Listed => listed;

    /// <summary>Whether the page says there are no games (rather than drawing an empty frame).</summary>
    public bool IsEmpty => empty?.ActiveSelf == true;

    /// <summary>Whether a query is out and its answer not yet drawn.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>The list's rows, newest first.</summary>
    public IReadOnlyList<Node> Rows => rows;

    /// <summary>The strip's cells, oldest first in reading order.</summary>
    public IReadOnlyList<Node> Cells => cells.Children;

    /// <summary>The plot's marks: line pieces, dots, the trend's dashes and the best score's star.</summary>
    public Node Marks => marks;

    /// <summary>The node that marks the best score, or null.</summary>
    public Node? BestMark => marks.FindChild("Best");

    /// <summary>Shows <paramref name="difficulty"/>'s games (asked for again even when it is the one shown).</summary>
    public void Show(int difficulty)
    {
        Difficulty = difficulty;
        Refresh();
    }

    /// <summary>Asks the history for the games of the difficulty shown and draws them when they come.</summary>
    public void Refresh()
    {
        IGameHistory? history = owner.Service<IGameHistory>();
        if (history == null)
        {
            Render([]);
            return;
        }

        int ticket = ++asked;
        Task<IReadOnlyList<GameRecord>> query;
        try
        {
            query = history.LastGamesAsync(Difficulty, PictureGames);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error("history: the last games could not be read: " + e.Message);
            Render([]);
            return;
        }

        if (query.IsCompleted)
        {
            Finish(query, ticket);
            return;
        }

        IsWaiting = true;
        owner.Service<FrameWait>()!.Until(() => query.IsCompleted, () => Finish(query, ticket));
    }

    /// <summary>Draws <paramref name="newestFirst"/> (the history's order) on the page.</summary>
    public void Render(IReadOnlyList<GameRecord> newestFirst)
    {
        ArgumentNullException.ThrowIfNull(newestFirst);
        IsWaiting = false;
        LanguageManager? lm = owner.Service<LanguageManager>();
        HistoryPicture p = HistoryPicture.Of(newestFirst);
        Picture = p;
        listed = [.. newestFirst.Take(Math.Min(ListGames, rows.Count))];
        bool none = newestFirst.Count == 0;
        empty?.SetActive(none);
        picture?.SetActive(!none);
        recent?.SetActive(!none);
        if (stripTitle != null)
        {
            stripTitle.Content = lm?.FormatCount(LastGamesKey, newestFirst.Count) ?? newestFirst.Count.ToString(CultureInfo.InvariantCulture);
        }

        foreach (Node n in cells.Children.ToArray().Concat(marks.Children.ToArray()))
        {
            n.Destroy();
        }

        if (!none)
        {
            DrawStrip(p);
            DrawPlot(p, lm);
        }

        FillRows(lm);
        float height = none ? 480f : (recent == null ? 1000f : -recent.LocalPosition.Y + 170f + (84f * listed.Count));
        if (content.Size.Y != height)
        {
            content.Size = content.Size with { Y = height };
        }
    }

    /// <summary>The text a result is told by.</summary>
    public static string ResultKey(GameResult result) => result switch
    {
        GameResult.Won => WonKey,
        GameResult.Lost => LostKey,
        GameResult.Shown => ShownKey,
        _ => AbandonedKey,
    };

    /// <summary>The row's date: the day the game ended, in the interface language's short form, by the Gregorian calendar.</summary>
    public static string DateText(DateTimeOffset endedAt, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        CultureInfo c = culture;
        if (c.Calendar is not GregorianCalendar)
        {
            c = (CultureInfo)culture.Clone();
            c.DateTimeFormat.Calendar = new GregorianCalendar();
        }

        return endedAt.LocalDateTime.ToString("d", c);
    }

    /// <summary>The x of a strip place in the plot's and strip's units: left to right, or right to left when mirrored.</summary>
    public float PlaceX(int index, int count, float width)
    {
        float left = (-width / 2f) + ScaleRoom;
        float span = width - ScaleRoom - FarRoom;
        float x = left + ((index + 0.5f) / Math.Max(1, count) * span);
        return Mirror.RightToLeft ? -x : x;
    }

    private void Finish(Task<IReadOnlyList<GameRecord>> query, int ticket)
    {
        if (ticket != asked || Page.IsDestroyed)
        {
            return;
        }

        if (query.IsCompletedSuccessfully)
        {
            Render(query.Result);
            return;
        }

        Log.Error("history: the last games could not be read: " + query.Exception?.GetBaseException().Message);
        Render([]);
    }

    private void DrawStrip(HistoryPicture p)
    {
        if (strip == null)
        {
            return;
        }

        int offset = PictureGames - p.Games.Count;
        float span = strip.Size.X - ScaleRoom - FarRoom;
        float w = Math.Max(2f, (span / PictureGames) - 4f);
        float h = strip.Size.Y - 28f;
        int i = 0;
        foreach (GameResult r in p.Strip)
        {
            // A game that was not played to its end (left, or played out by the game) is drawn lower: told apart
            // by shape as well as by colour.
            bool full = r is GameResult.Won or GameResult.Lost;
            Node cell = cells.AddChild(new Node("cell" + i.ToString(CultureInfo.InvariantCulture)));
            cell.Size = new Vector2(w, full ? h : h * 0.55f);
            cell.LocalPosition = new Vector3(PlaceX(offset + i, PictureGames, strip.Size.X), full ? 0f : -h * 0.225f, 0f);
            cell.AddComponent(new Image { Color = HistoryPicture.ColorOf(r), RaycastTarget = false });
            i++;
        }
    }

    private void DrawPlot(HistoryPicture p, LanguageManager? lm)
    {
        if (plot == null)
        {
            return;
        }

        Vector2 size = plot.Size;
        double top = NiceTop(p.LongestTime);
        float y0 = (-size.Y / 2f) + BottomRoom;
        float y1 = (size.Y / 2f) - TopRoom;
        float Y(double seconds) => y0 + (float)(Math.Clamp(seconds / top, 0, 1) * (y1 - y0));
        // The newest game stands at the far end of the strip, however few there are.
        int offset = PictureGames - p.Games.Count;
        Vector2 At(double x, double seconds) => new(PlaceX(0, PictureGames, size.X) + ((float)(x + offset) * Step(size.X)), Y(seconds));

        if (longest != null)
        {
            longest.Content = StatisticsPanel.TimeText((int)top);
        }

        // The base line and the top of the scale, faint, so the points stand on something.
        Line("Base", new Vector2(PlaceX(0, PictureGames, size.X), y0), new Vector2(PlaceX(PictureGames - 1, PictureGames, size.X), y0), 2f, Color4.White.WithAlpha(0.18f));
        Line("Top", new Vector2(PlaceX(0, PictureGames, size.X), y1), new Vector2(PlaceX(PictureGames - 1, PictureGames, size.X), y1), 2f, Color4.White.WithAlpha(0.08f));

        if (p.Trend is TrendLine trend)
        {
            double first = p.WonTimes[0].X, last = p.WonTimes[^1].X;
            Dashes(At(first, trend.At(first)), At(last, trend.At(last)));
        }

        for (int i = 1; i < p.WonTimes.Count; i++)
        {
            Line("Time" + i.ToString(CultureInfo.InvariantCulture), At(p.WonTimes[i - 1].X, p.WonTimes[i - 1].Y), At(p.WonTimes[i].X, p.WonTimes[i].Y), LineWidth, HistoryPicture.WonColor);
        }

        for (int i = 0; i < p.WonTimes.Count; i++)
        {
            Vector2 c = At(p.WonTimes[i].X, p.WonTimes[i].Y);
            Mark("Point" + i.ToString(CultureInfo.InvariantCulture), c, DotSize, dot, HistoryPicture.WonColor);
        }

        if (p.BestIndex is int best)
        {
            GameRecord g = p.Games[best];
            Vector2 c = At(best, g.Seconds);
            Mark("Best", c + new Vector2(0f, StarSize * 0.6f), StarSize, star, Color4.White);
        }

        bestKey?.SetActive(p.BestIndex != null);
        if (bestLabel != null && p.BestIndex is int b)
        {
            string score = p.Games[b].Score.ToString(CultureInfo.InvariantCulture);
            bestLabel.Content = lm?.Format(BestScoreKey, score) ?? "Best score: " + score;
        }
    }

    // The x distance between two places of the strip, signed by the reading direction.
    private float Step(float width) => PlaceX(1, PictureGames, width) - PlaceX(0, PictureGames, width);

    // The scale's top: the longest time rounded up to a whole half minute, at least a minute.
    private static double NiceTop(double longestSeconds) => Math.Max(60, Math.Ceiling(longestSeconds * 1.05 / 30) * 30);

    private void Dashes(Vector2 a, Vector2 b)
    {
        const float dash = 14f, gap = 10f;
        float length = Vector2.Distance(a, b);
        if (length < 1f)
        {
            return;
        }

        Vector2 along = (b - a) / length;
        int k = 0;
        for (float s = 0; s < length; s += dash + gap)
        {
            Line("Trend" + k++.ToString(CultureInfo.InvariantCulture), a + (along * s), a + (along * MathF.Min(length, s + dash)), TrendWidth, Color4.White.WithAlpha(0.62f));
        }
    }

    // A straight piece as a thin quad turned about its middle: crisp at any scale, drawn once.
    private void Line(string name, Vector2 a, Vector2 b, float width, Color4 color)
    {
        Vector2 d = b - a;
        float length = d.Length();
        if (length < 0.5f)
        {
            return;
        }

        Node n = marks.AddChild(new Node(name));
        n.Size = new Vector2(length + (width * 0.5f), width);
        Vector2 mid = (a + b) / 2f;
        n.LocalPosition = new Vector3(mid, 0f);
        n.LocalEuler = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        n.AddComponent(new Image { Color = color, RaycastTarget = false });
    }

    private void Mark(string name, Vector2 at, float size, Sprite? sprite, Color4 color)
    {
        Node n = marks.AddChild(new Node(name));
        n.Size = new Vector2(size, size);
        n.LocalPosition = new Vector3(at, 0f);
        n.AddComponent(new Image { Sprite = sprite, Color = color, RaycastTarget = false });
    }

    private void FillRows(LanguageManager? lm)
    {
        CultureInfo culture = lm == null ? CultureInfo.InvariantCulture : LanguageCultures.For(lm.CurrentLanguage, owner.Service<ILocale>());
        var daily = owner.Service<Daily.DailyData>();
        var data = owner.Service<Store.DataManager>();
        for (int i = 0; i < rows.Count; i++)
        {
            Node row = rows[i];
            if (i >= listed.Count)
            {
                row.SetActive(false);
                continue;
            }

            GameRecord g = listed[i];
            row.SetActive(true);
            Set(row, "Date", DateText(g.EndedAt, culture));
            Set(row, "Deal", DealNames.Display(g.DealName, lm));
            Set(row, "Result", lm?.GetString(ResultKey(g.Result)) ?? g.Result.ToString());
            Set(row, "Time", StatisticsPanel.TimeText((int)Math.Round(g.Seconds)));
            Set(row, "Moves", g.Moves.ToString(CultureInfo.InvariantCulture));
            Set(row, "Score", g.Score.ToString(CultureInfo.InvariantCulture));
            if (row.FindChild("Mark")?.GetComponent<Image>() is Image mark)
            {
                mark.Color = HistoryPicture.ColorOf(g.Result);
            }

            if (row.GetComponent<Button>() is Button button)
            {
                button.Interactable = DealReplay.CanPlay(g, daily, data);
            }
        }
    }

    private static void Set(Node row, string cell, string value)
    {
        if (row.FindChild(cell)?.GetComponent<Text>() is Text t)
        {
            t.Content = value;
        }
    }
}
