using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;

#pragma warning disable IDE1006, CA1707, CA1708 // the game's established member names, names with underscores, members differing only in case (docs/architecture.md)

namespace Loomfall.Store;

/// <summary>
/// Settings and progress, read from and written straight into the preferences store: no value is
/// cached here, so whatever another part of the game writes under a key is what the next read sees.
/// Booleans are stored as 1 and 0 and only 1 reads as true.
/// </summary>
public sealed partial class DataManager : IStageService<DataManager>
{
    public const int WinIdOneLimit = 13688;
    public const int WinIdTwoLimit = 10000;
    public const int WinIdFourStart = 10000;
    public const int WinIdFourLimit = 13688;

    public DataManager(PreferencesStore store)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
        statistics = [new Statistics(store, "0"), new Statistics(store, "1")];
    }

    /// <summary>
    /// The manager of a stage, made on first use over the stage's <see cref="PreferencesStore"/> (a memory-only
    /// store when the host registered none); it keeps the counters of the stage's game.
    /// </summary>
    public static DataManager Create(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return new DataManager(stage.GetOrAddService(() => new PreferencesStore()))
        {
            CurrentGame = () => stage.GetService<IGameProgress>(),
        };
    }

    public PreferencesStore Store { get; }

    /// <summary>One record per playable difficulty (0 easy, 1 hard), indexed with <see cref="GameDifficult"/>.</summary>
    public IReadOnlyList<Statistics> statistics { get; }

    /// <summary>Wins needed between two offers of the win panel's video button.</summary>
    public IReadOnlyList<int> needWinCount { get; } = [2, 3, 4];

    /// <summary>
    /// The screen's current orientation code (1 portrait, 2 upside down, 3 landscape left, 4 landscape
    /// right), which locking the orientation records. The host points this at its screen.
    /// </summary>
    public Func<int> CurrentScreenOrientation { get; set; } = () => 1;

    /// <summary>The game whose counters <see cref="SaveGame()"/> keeps; for a stage's manager, the stage's <see cref="IGameProgress"/>.</summary>
    public Func<IGameProgress?> CurrentGame { get; set; } = () => null;

    // Settings.
    public bool SettingSoundControl { get => GetBool(MyString.SETTING_SOUND_CONTROL, true); set => SetBool(MyString.SETTING_SOUND_CONTROL, value); }

    /// <summary>Switching the lock on first records the current orientation in <see cref="SettingOrientation"/>.</summary>
    public bool SettingLockOrientation
    {
        get => GetBool(MyString.SETTING_LOCK_ORIENTATION, false);
        set
        {
            if (value)
            {
                SettingOrientation = CurrentScreenOrientation();
            }

            SetBool(MyString.SETTING_LOCK_ORIENTATION, value);
        }
    }

    public int SettingOrientation { get => Store.GetInt(MyString.SETTING_ORIENTATION, 1); set => Store.SetInt(MyString.SETTING_ORIENTATION, value); }

    public bool SettingTapMove { get => GetBool(MyString.SETTING_TAP_MOVE, true); set => SetBool(MyString.SETTING_TAP_MOVE, value); }

    public bool SettingWinAnimation { get => GetBool(MyString.SETTING_WINANIMATION, true); set => SetBool(MyString.SETTING_WINANIMATION, value); }

    public bool SettingAutoHint { get => GetBool(MyString.SETTING_AUTOHINTS, true); set => SetBool(MyString.SETTING_AUTOHINTS, value); }

    public bool SettingLeftHandMode { get => GetBool(MyString.SETTING_LEFTHANDMODE, false); set => SetBool(MyString.SETTING_LEFTHANDMODE, value); }

    /// <summary>The hint shows the first move of the solver's shortest winning line instead of every possible move.</summary>
    public bool SettingWinningHint { get => GetBool(MyString.SETTING_WINNING_HINT, false); set => SetBool(MyString.SETTING_WINNING_HINT, value); }

    /// <summary>A random deal is drawn again until the solver proves it can be won without a reshuffle.</summary>
    public bool SettingWinnableDeals { get => GetBool(MyString.SETTING_WINNABLE_DEALS, false); set => SetBool(MyString.SETTING_WINNABLE_DEALS, value); }

    /// <summary>A gap after a card shows the one suit it needs beside its rank instead of all four.</summary>
    public bool SettingGapSuit { get => GetBool(MyString.SETTING_GAP_SUIT, false); set => SetBool(MyString.SETTING_GAP_SUIT, value); }

    /// <summary>The faces are drawn with large rank and suit indices, in the colours of the chosen face set.</summary>
    public bool SettingLargeIndices { get => GetBool(MyString.SETTING_LARGE_INDICES, false); set => SetBool(MyString.SETTING_LARGE_INDICES, value); }

    /// <summary>Text size large instead of normal: every label as large as its box allows, up to <c>TextScale.Large</c>.</summary>
    public bool SettingLargeText { get => GetBool(MyString.SETTING_LARGE_TEXT, false); set => SetBool(MyString.SETTING_LARGE_TEXT, value); }

    /// <summary>
    /// The face mode the card art is asked for: the face-set setting (0…3), plus 4 with large indices on (modes 4…7
    /// are the same sets with large indices). A face-set value outside 0…3 is passed on as it is.
    /// </summary>
    public int FaceMode => SettingCardFront is >= 0 and <= 3 && SettingLargeIndices ? SettingCardFront + 4 : SettingCardFront;

    /// <summary>The interface language chosen in the settings, by name; empty follows the system (or --lang).</summary>
    public string SettingLanguage { get => Store.GetString(MyString.SETTING_LANGUAGE); set => Store.SetString(MyString.SETTING_LANGUAGE, value ?? string.Empty); }

    /// <summary>0 easy, 1 hard; any other stored value reads as 0 (the game has only those two).</summary>
    public int SettingDifficulty { get => Difficulty(Store.GetInt(MyString.SETTING_DIFFICULTY)); set => Store.SetInt(MyString.SETTING_DIFFICULTY, value); }

    public int SettingCardFront { get => Store.GetInt(MyString.SETTING_CARDS_FRONT); set => Store.SetInt(MyString.SETTING_CARDS_FRONT, value); }

    public int SettingCardBack { get => Store.GetInt(MyString.SETTING_CARDS_BACK); set => Store.SetInt(MyString.SETTING_CARDS_BACK, value); }

    /// <summary>Background theme; 5 is the player's own picture.</summary>
    public int SettingBG { get => Store.GetInt(MyString.SETTING_BG); set => Store.SetInt(MyString.SETTING_BG, value); }

    // Coins and wands.
    public int CoinCount { get => Store.GetInt(MyString.COIN_COUNT); set => Store.SetInt(MyString.COIN_COUNT, value); }

    public int MagicCount { get => Store.GetInt(MyString.MAGIC_COUNT, 5); set => Store.SetInt(MyString.MAGIC_COUNT, value); }

    // The game in progress.
    public bool HaveData => GetBool(MyString.HAVE_DATA, false);

    /// <summary>"HAVE_DATA" as stored: 1 a game in progress, 0 none, anything else written by no version of the game.</summary>
    public int HaveDataStored => Store.GetInt(MyString.HAVE_DATA);

    public int GameCurrentSteps => Store.GetInt(MyString.CURRENT_STEPS);

    public int GameCurrentMove => Store.GetInt(MyString.CURRENT_MOVES);

    public float GameCurrentTime => Store.GetFloat(MyString.CURRENT_TIME);

    public int GameCurrentScore => Store.GetInt(MyString.CURRENT_SCORE, 500);

    public int UndoCount { get => Store.GetInt(MyString.UNDO_COUNT); set => Store.SetInt(MyString.UNDO_COUNT, value); }

    public int HintCount { get => Store.GetInt(MyString.HINT_COUNT); set => Store.SetInt(MyString.HINT_COUNT, value); }

    /// <summary>Difficulty of the deal in progress: 0 or 1; any other stored value reads as 0.</summary>
    public int GameDifficult { get => Difficulty(Store.GetInt(MyString.GAMEDATA_DIFFICULT)); set => Store.SetInt(MyString.GAMEDATA_DIFFICULT, value); }

    public bool IsUndo { get => GetBool(MyString.IS_UNDO, false); set => SetBool(MyString.IS_UNDO, value); }

    /// <summary>Wands used in this deal; a negative value is stored as 0.</summary>
    public int UsedMagicCount { get => Store.GetInt(MyString.USED_MAGIC_COUNT); set => Store.SetInt(MyString.USED_MAGIC_COUNT, Math.Max(0, value)); }

    /// <summary>Wands used from the table's wand button in this deal; a negative value is stored as 0.</summary>
    public int UsedMagicCount4Desktop { get => Store.GetInt(MyString.USED_MAGIC_COUNT4DESKTOP); set => Store.SetInt(MyString.USED_MAGIC_COUNT4DESKTOP, Math.Max(0, value)); }

    // Progress counters.

    /// <summary>Where the deal came from; a stored number that is no mode reads as <see cref="GameMode.Win"/>.</summary>
    public GameMode Mode
    {
        get
        {
            int v = Store.GetInt(MyString.GAME_MODE);
            return Enum.IsDefined((GameMode)v) ? (GameMode)v : GameMode.Win;
        }

        set => Store.SetInt(MyString.GAME_MODE, (int)value);
    }

    /// <summary>Next one-suit win board; wraps to 0 at 13688 (and below 0).</summary>
    public int WinIDOne
    {
        get => Store.GetInt(MyString.WIN_ID_ONE);
        set => Store.SetInt(MyString.WIN_ID_ONE, value >= WinIdOneLimit || value < 0 ? 0 : value);
    }

    /// <summary>Next two-suit win board; wraps to 0 at 10000 (and below 0).</summary>
    public int WinIDTwo
    {
        get => Store.GetInt(MyString.WIN_ID_TWO);
        set => Store.SetInt(MyString.WIN_ID_TWO, value >= WinIdTwoLimit || value < 0 ? 0 : value);
    }

    /// <summary>Next four-suit win board, from 10000 to below 13688; wraps to 10000 outside that range.</summary>
    public int WinIDFour
    {
        get => Store.GetInt(MyString.WIN_ID_FOUR, WinIdFourStart);
        set => Store.SetInt(MyString.WIN_ID_FOUR, value >= WinIdFourLimit || value < WinIdFourStart ? WinIdFourStart : value);
    }

    public int RealPlayCount { get => Store.GetInt(MyString.REAL_PLAY_COUNT); set => Store.SetInt(MyString.REAL_PLAY_COUNT, value); }

    public int RealWinCount { get => Store.GetInt(MyString.REAL_WIN_COUNT); set => Store.SetInt(MyString.REAL_WIN_COUNT, value); }

    public int RealWinCount_FB { get => Store.GetInt(MyString.REAL_WIN_COUNT_V1_1_3); set => Store.SetInt(MyString.REAL_WIN_COUNT_V1_1_3, value); }

    public int LaunchCount { get => Store.GetInt(MyString.LAUNCH_COUNT); set => Store.SetInt(MyString.LAUNCH_COUNT, value); }

    /// <summary>First start, in the form of <see cref="Utility.DateTime2Str"/>; "" until set.</summary>
    public string FirstInTime { get => Store.GetString(MyString.FIRST_LANCH_TIME); set => Store.SetString(MyString.FIRST_LANCH_TIME, value); }

    public int LaunchCount_FB { get => Store.GetInt(MyString.LAUNCH_COUNT_V1_1_3); set => Store.SetInt(MyString.LAUNCH_COUNT_V1_1_3, value); }

    public string FirstInTime_FB { get => Store.GetString(MyString.FIRST_LANCH_TIME_V1_1_3); set => Store.SetString(MyString.FIRST_LANCH_TIME_V1_1_3, value); }

    /// <summary>New deals since the wand button was last brought forward.</summary>
    public int DMMSC { get => Store.GetInt(MyString.DESKTOP_MAGIC_SHOW_COUNT, 99); set => Store.SetInt(MyString.DESKTOP_MAGIC_SHOW_COUNT, value); }

    /// <summary>No-more-moves dialogs shown since the wand button was last brought forward.</summary>
    public int DSCBCM { get => Store.GetInt(MyString.DIEPANEL_SHOW_COUNT_NOT_CLICK_MAGIC, 99); set => Store.SetInt(MyString.DIEPANEL_SHOW_COUNT_NOT_CLICK_MAGIC, value); }

    public int VideoNeedWinCount { get => Store.GetInt(MyString.VIDEO_NEED_WIN_COUNT, 4); set => Store.SetInt(MyString.VIDEO_NEED_WIN_COUNT, value); }

    /// <summary>Index into <see cref="needWinCount"/>; stored and read within 0 … 2.</summary>
    public int NextNeedWinCount
    {
        get => ClampNeedWinIndex(Store.GetInt(MyString.VIDEO_WIN_NEXT_COUNT));
        set => Store.SetInt(MyString.VIDEO_WIN_NEXT_COUNT, ClampNeedWinIndex(value));
    }

    public bool CanShowFB { get => GetBool(MyString.CAN_SHOW_FEEDBACK, true); set => SetBool(MyString.CAN_SHOW_FEEDBACK, value); }

    public bool IsFLClick => GetBool(MyString.WS_FL_CLICK, false);

    public bool Achievement_bronze { get => GetBool(MyString.ACHIEVEMENT_BRONZE, false); set => SetBool(MyString.ACHIEVEMENT_BRONZE, value); }

    public bool Achievement_silver { get => GetBool(MyString.ACHIEVEMENT_SILVER, false); set => SetBool(MyString.ACHIEVEMENT_SILVER, value); }

    public bool Achievement_gold { get => GetBool(MyString.ACHIEVEMENT_GOLD, false); set => SetBool(MyString.ACHIEVEMENT_GOLD, value); }

    public bool Achievement_platinum { get => GetBool(MyString.ACHIEVEMENT_PLATINUM, false); set => SetBool(MyString.ACHIEVEMENT_PLATINUM, value); }

    public bool Achievement_diamond { get => GetBool(MyString.ACHIEVEMENT_DIAMOND, false); set => SetBool(MyString.ACHIEVEMENT_DIAMOND, value); }

    public bool Achievement_king { get => GetBool(MyString.ACHIEVEMENT_KING, false); set => SetBool(MyString.ACHIEVEMENT_KING, value); }

    // One-shot flags: true on the first read after installation only.
    public bool IsFirstInDaliy => ReadOnce(MyString.IS_FIRST_IN_DALIY);

    public bool IsFirstOpenWinPanel => ReadOnce(MyString.IS_FIRST_OPEN_WINPANEL);

    public bool IsFirstShowDesktopMagic => ReadOnce(MyString.IS_FIRST_SHOW_DESKTOP_MAGIC);

    // Daily challenge.
    public string DailyDicStr { get => Store.GetString(MyString.DAILY_DIC); set => Store.SetString(MyString.DAILY_DIC, value); }

    public int DailyGameID { get => Store.GetInt(MyString.DAILY_CHOOSE_ID); set => Store.SetInt(MyString.DAILY_CHOOSE_ID, value); }

    public int DailyFirstChallenge { get => Store.GetInt(MyString.DAILY_FIRST_CHALLENGE); set => Store.SetInt(MyString.DAILY_FIRST_CHALLENGE, value); }

    public int DailyLateChallenge { get => Store.GetInt(MyString.DAILY_LATE_CHALLENGE); set => Store.SetInt(MyString.DAILY_LATE_CHALLENGE, value); }

    /// <summary>Alternates on every read: returns the stored flag and stores its opposite (false, true, false …).</summary>
    public bool ShowLocalITtAD
    {
        get
        {
            bool previous = GetBool(MyString.SHOWLOCALITAD, false);
            SetBool(MyString.SHOWLOCALITAD, !previous);
            return previous;
        }
    }

    /// <summary>Writes the store to disk now (on every pause).</summary>
    public bool Save() => Store.Save();

    /// <summary>Keeps the counters of the current game (see <see cref="SaveGame(IGameProgress?)"/>).</summary>
    public void SaveGame() => SaveGame(CurrentGame());

    /// <summary>
    /// While <paramref name="game"/> is being played, stores its counters and then "HAVE_DATA" = 1;
    /// otherwise (or with no game) stores only "HAVE_DATA" = 0 and leaves the last counters alone.
    /// </summary>
    public void SaveGame(IGameProgress? game)
    {
        if (game is { Playing: true })
        {
            Store.SetInt(MyString.CURRENT_STEPS, game.Steps);
            Store.SetInt(MyString.CURRENT_MOVES, game.Moves);
            Store.SetFloat(MyString.CURRENT_TIME, game.Times);
            Store.SetInt(MyString.CURRENT_SCORE, game.Scores);
            UndoCount = game.UndoCount;
            HintCount = game.HintCount;
            SetBool(MyString.HAVE_DATA, true);
        }
        else
        {
            SetBool(MyString.HAVE_DATA, false);
        }
    }

    /// <summary>Stores the deal as its card ids in decimal, one per line, no line feed after the last.</summary>
    public void SaveInitialBrand(int[] ib)
    {
        ArgumentNullException.ThrowIfNull(ib);
        Store.SetString(MyString.INITIAL_BRAND, MyString.Join(ib, '\n'));
    }

    /// <summary>
    /// The last stored deal. A missing or damaged record (a piece that is not a number) is logged and
    /// yields an empty array, which the caller treats as "no deal to replay".
    /// </summary>
    public int[] GetInitialBrand()
    {
        string stored = Store.GetString(MyString.INITIAL_BRAND);
        if (stored.Length == 0)
        {
            Log.Error("GetInitialBrand: no deal stored");
            return [];
        }

        string[] pieces = stored.Split('\n');
        int[] ids = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ids[i]))
            {
                Log.Error("GetInitialBrand: stored deal unreadable: \"" + stored + "\"");
                return [];
            }
        }

        return ids;
    }

    /// <summary>After a win: a click on the video offer starts the cycle again, otherwise it moves on.</summary>
    public void UpdateVideoNeedWinCount(bool click)
    {
        NextNeedWinCount = click ? 0 : NextNeedWinCount + 1;
        VideoNeedWinCount = needWinCount[NextNeedWinCount];
    }

    /// <summary>The price of theme resource <paramref name="i"/> of kind <paramref name="key"/>; 0 means free or unlocked.</summary>
    public int GetResPrice(string? key, int i)
    {
        int price = DefaultPrice(key, i);
        return price == 0 ? 0 : Store.GetInt(ResKey(key!, i), price);
    }

    public void UnLockRes(string key, int i)
    {
        ArgumentNullException.ThrowIfNull(key);
        Store.SetInt(ResKey(key, i), 0);
    }

    private static int DefaultPrice(string? key, int i) => key switch
    {
        MyString.LOCK_BG => i switch { 1 => 239, 2 => 119, 3 => 299, _ => 0 },
        MyString.LOCK_CARDBACK => i switch { 1 or 2 or 5 => 239, 3 or 6 => 119, _ => 0 },
        MyString.LOCK_CARDFACE => i is 1 or 2 or 3 ? 299 : 0,
        _ => 0,
    };

    private static string ResKey(string key, int i) => key + i.ToString(CultureInfo.InvariantCulture);

    private static int Difficulty(int stored) => stored is 0 or 1 ? stored : 0;

    private int ClampNeedWinIndex(int value) => Math.Clamp(value, 0, needWinCount.Count - 1);

    private bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    private void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    private bool ReadOnce(string key)
    {
        bool first = Store.GetInt(key, 1) == 1;
        Store.SetInt(key, 0);
        return first;
    }
}
