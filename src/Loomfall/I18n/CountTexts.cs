namespace Loomfall.I18n;

/// <summary>
/// The texts whose {0} counts something ("Spend 299 coins?", "Win 1 daily crown"): each has, in every language file,
/// the forms its language gives a noun after a number (<see cref="PluralRules"/>), and is filled through
/// <see cref="LanguageManager.FormatCount(string, long, object?[])"/>.
/// </summary>
public static class CountTexts
{
    /// <summary>The price question (numbered text 68).</summary>
    public const string SpendCoins = "确定花费{0}金币吗？";

    /// <summary>The offer of coins for a bonus break (numbered text 70).</summary>
    public const string CoinsForBreak = "观看视频可获得{0}金币";

    /// <summary>The daily achievements' goal.</summary>
    public const string WinCrowns = "赢得{0}顶皇冠";

    /// <summary>The bonus break's line: the seconds it lasts.</summary>
    public const string BreakSeconds = "休息{0}秒即可获得奖励";

    /// <summary>The bonus break's line: the breaks that still pay today after this one.</summary>
    public const string BreaksLeftToday = "今天还可以再休息{0}次";

    /// <summary>The reminders that name a number of moves or points (4: fewest moves, 6: best score, 7: moves to beat).</summary>
    public static readonly string FewestMovesReminder = "\u0368\u05AA4";

    /// <inheritdoc cref="FewestMovesReminder"/>
    public static readonly string ScoreReminder = "\u0368\u05AA6";

    /// <inheritdoc cref="FewestMovesReminder"/>
    public static readonly string MovesReminder = "\u0368\u05AA7";

    /// <summary>The history page's strip: "Last {0} games".</summary>
    public const string LastGames = "最近{0}局";

    /// <summary>Every count text's key.</summary>
    public static IReadOnlyList<string> Keys { get; } = [SpendCoins, CoinsForBreak, WinCrowns, BreakSeconds, BreaksLeftToday, FewestMovesReminder, ScoreReminder, MovesReminder, LastGames];

    /// <summary>Whether <paramref name="key"/> is a count text.</summary>
    public static bool IsCountText(string key) => Keys.Contains(key);
}
