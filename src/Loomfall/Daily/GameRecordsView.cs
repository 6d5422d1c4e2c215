/*
 * Shows either crown tiers or leaderboard scores in one shared set of row nodes that already exist
 * in the scene. Awake collects those rows and hides the view; Show sets the mode, fills the rows
 * through Render and only then makes the canvas group visible. Render looks up its services anew
 * on each call, so calling it again picks up a changed language or score. It also has FitCard
 * resize the card and space the rows for the number of entries in the current mode.
 */
using System.Globalization;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Themes;


namespace Loomfall.Daily;

/// <summary>
/// The game's own screens of the daily challenge's achievements and leaderboards, over the calendar: the six
/// crown tiers with what each needs and whether it is unlocked, or the best daily scores and the crowns collected.
/// </summary>
public sealed class GameRecordsView : Component
{
    public const string AchievementsTitleKey = "成就";
    public const string LeaderboardsTitleKey = "排行榜";
    public const string NeedKey = CountTexts.WinCrowns;
    public const string UnlockedKey = "已解锁";
    public const string NoScoreKey = "暂无记录";

    /// <summary>
    /// The position here is also the tier index passed to DailyGameServices.TierCrowns and
    /// IsUnlocked, so order and length must agree with them.
    /// </summary>
    public static readonly string[] TierKeys = ["青铜皇冠", "白银皇冠", "黄金皇冠", "铂金皇冠", "钻石皇冠", "皇冠之王"];

    /// <summary>The leaderboards shown: daily scores of the two difficulties, then the crowns (by their place in the ids).</summary>
    public static readonly (int Board, string Key)[] Boards = [(0, "每日挑战最高分（简单）"), (1, "每日挑战最高分（困难）"), (3, "皇冠总数")];

    private readonly List<Node> rows = [];
    private Button? closeButton;

    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>
    /// Read from the canvas group rather than a separate flag, so it needs Awake to have set Group.
    /// </summary>
    public bool IsShown => Group.BlocksRaycasts;

    /// <summary>Whether the achievements (true) or the leaderboards are shown.</summary>
    public bool ShowingAchievements { get; private set; }

    public IReadOnlyList<Node> Rows => rows;

    public override void Awake()
    {
        Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        // Numbering starts at Row0 and the search ends at the first missing number: with Row0,
        // Row1 and Row3, only two rows are collected.
        for (int i = 0; Node.FindDeep("Row" + i.ToString(CultureInfo.InvariantCulture)) is Node row; i++)
        {
            rows.Add(row);
        }

        closeButton = Node.FindDeep("closeButton")?.GetComponent<Button>();
        if (closeButton != null)
        {
            closeButton.OnClick += OnClose;
        }

        Close();
    }

    public override void OnDestroy()
    {
        if (closeButton != null)
        {
            closeButton.OnClick -= OnClose;
        }
    }

    public void Show(bool achievements)
    {
        ShowingAchievements = achievements;
        // Filled while still hidden, so the previous mode's rows never appear under the new one.
        Render();
        Group.Alpha = 1f;
        Group.Interactable = true;
        Group.BlocksRaycasts = true;
    }

    public void Close()
    {
        Group.Alpha = 0f;
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
    }

    /// <summary>The rows' texts from the game services' record, in the current language.</summary>
    public void Render()
    {
        // Each service may be absent: texts then turn empty, crowns count as 0 and tiers as
        // locked.
        LanguageManager? lm = Service<LanguageManager>();
        string Translate(string key) => lm?.GetString(key) ?? string.Empty;
        IGameServices? services = Service<IPlatform>()?.GameServices;
        GameServiceIds ids = Service<DailyGameServices>()?.Ids ?? GameServiceIds.Default;
        DataManager? data = Service<DataManager>();
        int crowns = Service<DailyData>()?.Count ?? 0;
        ResourceManager? art = Service<ResourceManager>();
        SetText(Node.FindDeep("title"), Translate(ShowingAchievements ? AchievementsTitleKey : LeaderboardsTitleKey));
        int shown = ShowingAchievements ? TierKeys.Length : Boards.Length;
        FitCard(shown);
        for (int i = 0; i < rows.Count; i++)
        {
            Node row = rows[i];
            // The same test keeps i inside TierKeys and Boards when there are more rows than
            // entries.
            row.SetActive(i < shown);
            if (i >= shown)
            {
                continue;
            }

            if (ShowingAchievements)
            {
                int need = DailyGameServices.TierCrowns[i];
                bool unlocked = data != null && DailyGameServices.IsUnlocked(data, i);
                SetText(row.FindChild("Name"), Translate(TierKeys[i]));
                // The ?? covers only the locked branch, as Translate has its own fallback.
                SetText(row.FindChild("Detail"), unlocked ? Translate(UnlockedKey) : lm?.FormatCount(NeedKey, need) ?? string.Empty);
                // Capped at the need: for a need of 10, 7 crowns read 7/10 and 12 read 10/10.
                SetText(row.FindChild("Value"), Math.Min(crowns, need).ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture));
                SetIcon(row, unlocked ? art?.DayGoldCrown : art?.DaySilverCrown, unlocked ? 1f : 0.45f);
            }
            else
            {
                (int board, string key) = Boards[i];
                string id = board < ids.Leaderboards.Count ? ids.Leaderboards[board] : string.Empty;
                // A best score of 0 counts as a record; a negative one is treated as none.
                bool has = services != null && services.BestScores.TryGetValue(id, out long best) && best >= 0;
                // Looked up again because the compiler does not accept best as assigned outside
                // the condition above.
                long value = has ? services!.BestScores[id] : 0;
                SetText(row.FindChild("Name"), Translate(key));
                SetText(row.FindChild("Detail"), has ? string.Empty : Translate(NoScoreKey));
                SetText(row.FindChild("Value"), has ? value.ToString("N0", CultureInfo.InvariantCulture) : "—");
                SetIcon(row, art?.DayGoldCrown, has ? 1f : 0.45f);
            }
        }
    }

    /// <summary>The card grows with its rows, so a short list does not sit in an empty panel.</summary>
    private void FitCard(int shown)
    {
        if (Node.FindChild("Card") is not Node card)
        {
            return;
        }

        const float rowStep = 135f;
        // Six rows give a height of 1060 with the first row at 335; three give 655 and 132.5.
        // Either way the last row's position stays 190 above the bottom edge.
        float height = 250f + (shown * rowStep);
        card.Size = new System.Numerics.Vector2(card.Size.X, height);
        float top = (height / 2f) - 195f;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].LocalPosition = new System.Numerics.Vector3(0f, top - (i * rowStep), 0f);
        }

        // Both keep their X and a fixed distance below the card's top edge as the height changes.
        foreach ((string name, float below) in new[] { ("title", 85f), ("closeButton", 70f) })
        {
            if (card.FindChild(name) is Node n)
            {
                n.LocalPosition = new System.Numerics.Vector3(n.LocalPosition.X, (height / 2f) - below, 0f);
            }
        }
    }

    private static void SetText(Node? n, string s)
    {
        if (n?.GetComponent<Text>() is Text t)
        {
            t.Content = s;
        }
    }

    private static void SetIcon(Node row, Sprite? sprite, float alpha)
    {
        if (row.FindChild("Icon")?.GetComponent<Image>() is Image icon)
        {
            // Without a sprite the icon keeps its present picture, but the alpha still changes.
            if (sprite != null)
            {
                icon.Sprite = sprite;
            }

            icon.Color = new Color4(1f, 1f, 1f, alpha);
        }
    }

    /// <summary>
    /// A named method, so OnDestroy can detach the very handler Awake attached.
    /// </summary>
    private void OnClose(string _) => Close();
}
