using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;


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
        StatisticsByDifficulty = [new Statistics(store, "0"), new Statistics(store, "1")];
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

    /// <summary>One record per playable difficulty (0 easy, 1 hard), indexed with <see cref="GameDifficulty"/>.</summary>
    public IReadOnlyList<Statistics> StatisticsByDifficulty { get; }

    /// <summary>Wins needed between two offers of the win panel's video button.</summary>
    public IReadOnlyList<int> VideoOfferIntervals { get; } = [2, 3, 4];

    /// <summary>
    /// The screen's current orientation code (1 portrait, 2 upside down, 3 landscape left, 4 landscape
    /// right), which locking the orientation records. The host points this at its screen.
    /// </summary>
    public Func<int> CurrentScreenOrientation { get; set; } = () => 1;

    /// <summary>The game whose counters <see cref="SaveGame()"/> keeps; for a stage's manager, the stage's <see cref="IGameProgress"/>.</summary>
    public Func<IGameProgress?> CurrentGame { get; set; } = () => null;

    /// <summary>
    /// A setting's stored value changed: raised with its store key after the new value is stored, once per change
    /// (writing the value it already has raises nothing). The settings' owners apply them here, so a writer only writes.
    /// </summary>
    public event Action<string>? SettingChanged;

    // Settings.
    public bool SettingSoundControl { get => GetBool(PreferenceKeys.SettingSoundControl, true); set => SetSetting(PreferenceKeys.SettingSoundControl, value ? 1 : 0); }

    /// <summary>Switching the lock on first records the current orientation in <see cref="SettingOrientation"/>.</summary>
    public bool SettingLockOrientation
    {
        get => GetBool(PreferenceKeys.SettingLockOrientation, false);
        set
        {
            if (value)
            {
                SettingOrientation = CurrentScreenOrientation();
            }

            SetSetting(PreferenceKeys.SettingLockOrientation, value ? 1 : 0);
        }
    }

    public int SettingOrientation { get => Store.GetInt(PreferenceKeys.SettingOrientation, 1); set => Store.SetInt(PreferenceKeys.SettingOrientation, value); }

    public bool SettingTapMove { get => GetBool(PreferenceKeys.SettingTapMove, true); set => SetSetting(PreferenceKeys.SettingTapMove, value ? 1 : 0); }

    public bool SettingWinAnimation { get => GetBool(PreferenceKeys.SettingWinAnimation, true); set => SetSetting(PreferenceKeys.SettingWinAnimation, value ? 1 : 0); }

    public bool SettingAutoHint { get => GetBool(PreferenceKeys.SettingAutoHints, true); set => SetSetting(PreferenceKeys.SettingAutoHints, value ? 1 : 0); }

    public bool SettingLeftHandMode { get => GetBool(PreferenceKeys.SettingLeftHandMode, false); set => SetSetting(PreferenceKeys.SettingLeftHandMode, value ? 1 : 0); }

    /// <summary>The hint shows the first move of the solver's shortest winning line instead of every possible move.</summary>
    public bool SettingWinningHint { get => GetBool(PreferenceKeys.SettingWinningHint, false); set => SetSetting(PreferenceKeys.SettingWinningHint, value ? 1 : 0); }

    /// <summary>A random deal is drawn again until the solver proves it can be won without a reshuffle.</summary>
    public bool SettingWinnableDeals { get => GetBool(PreferenceKeys.SettingWinnableDeals, false); set => SetSetting(PreferenceKeys.SettingWinnableDeals, value ? 1 : 0); }

    /// <summary>A gap after a card shows the one suit it needs beside its rank instead of all four.</summary>
    public bool SettingGapSuit { get => GetBool(PreferenceKeys.SettingGapSuit, false); set => SetSetting(PreferenceKeys.SettingGapSuit, value ? 1 : 0); }

    /// <summary>The faces are drawn with large rank and suit indices, in the colours of the chosen face set.</summary>
    public bool SettingLargeIndices { get => GetBool(PreferenceKeys.SettingLargeIndices, false); set => SetSetting(PreferenceKeys.SettingLargeIndices, value ? 1 : 0); }

    /// <summary>Text size large instead of normal: every label as large as its box allows, up to <c>TextScale.Large</c>.</summary>
    public bool SettingLargeText { get => GetBool(PreferenceKeys.SettingLargeText, false); set => SetSetting(PreferenceKeys.SettingLargeText, value ? 1 : 0); }

    /// <summary>
    /// The face mode the card art is asked for: the face-set setting (0…3), plus 4 with large indices on (modes 4…7
    /// are the same sets with large indices). A face-set value outside 0…3 is passed on as it is.
    /// </summary>
    public int FaceMode => SettingCardFront is >= 0 and <= 3 && SettingLargeIndices ? SettingCardFront + 4 : SettingCardFront;

    /// <summary>The interface language chosen in the settings, by name; empty follows the system (or --lang).</summary>
    public string SettingLanguage { get => Store.GetString(PreferenceKeys.SettingLanguage); set => SetSetting(PreferenceKeys.SettingLanguage, value ?? string.Empty); }

    /// <summary>0 easy, 1 hard; any other stored value reads as 0 (the game has only those two).</summary>
    public int SettingDifficulty { get => Difficulty(Store.GetInt(PreferenceKeys.SettingDifficulty)); set => SetSetting(PreferenceKeys.SettingDifficulty, value); }

    public int SettingCardFront { get => Store.GetInt(PreferenceKeys.SettingCardFront); set => SetSetting(PreferenceKeys.SettingCardFront, value); }

    public int SettingCardBack { get => Store.GetInt(PreferenceKeys.SettingCardBack); set => SetSetting(PreferenceKeys.SettingCardBack, value); }

    /// <summary>Background theme; 5 is the player's own picture.</summary>
    public int SettingBackground { get => Store.GetInt(PreferenceKeys.SettingBackground); set => SetSetting(PreferenceKeys.SettingBackground, value); }

    // Coins and wands.
    public int CoinCount { get => Store.GetInt(PreferenceKeys.CoinCount); set => Store.SetInt(PreferenceKeys.CoinCount, value); }

    public int MagicCount { get => Store.GetInt(PreferenceKeys.MagicCount, 5); set => Store.SetInt(PreferenceKeys.MagicCount, value); }

    // The game in progress.
    public bool HasSavedGame => GetBool(PreferenceKeys.HaveSavedGame, false);

    /// <summary>"HAVE_DATA" as stored: 1 a game in progress, 0 none, anything else written by no version of the game.</summary>
    public int SavedGameFlag => Store.GetInt(PreferenceKeys.HaveSavedGame);

    public int GameCurrentSteps => Store.GetInt(PreferenceKeys.CurrentSteps);

    public int GameCurrentMoves => Store.GetInt(PreferenceKeys.CurrentMoves);

    public float GameCurrentTime => Store.GetFloat(PreferenceKeys.CurrentTime);

    public int GameCurrentScore => Store.GetInt(PreferenceKeys.CurrentScore, 500);

    public int UndoCount { get => Store.GetInt(PreferenceKeys.UndoCount); set => Store.SetInt(PreferenceKeys.UndoCount, value); }

    public int HintCount { get => Store.GetInt(PreferenceKeys.HintCount); set => Store.SetInt(PreferenceKeys.HintCount, value); }

    /// <summary>Difficulty of the deal in progress: 0 or 1; any other stored value reads as 0.</summary>
    public int GameDifficulty { get => Difficulty(Store.GetInt(PreferenceKeys.GameDifficulty)); set => Store.SetInt(PreferenceKeys.GameDifficulty, value); }

    public bool UndoUsed { get => GetBool(PreferenceKeys.UndoUsed, false); set => SetBool(PreferenceKeys.UndoUsed, value); }

    /// <summary>The last new deal was a level deal (the board's <c>live</c>), kept so a resumed game reports what it is.</summary>
    public bool IsLevelDeal { get => GetBool(PreferenceKeys.CurrentDealIsLevel, false); set => SetBool(PreferenceKeys.CurrentDealIsLevel, value); }

    /// <summary>Wands used in this deal; a negative value is stored as 0.</summary>
    public int UsedMagicCount { get => Store.GetInt(PreferenceKeys.UsedMagicCount); set => Store.SetInt(PreferenceKeys.UsedMagicCount, Math.Max(0, value)); }

    /// <summary>Wands used from the table's wand button in this deal; a negative value is stored as 0.</summary>
    public int UsedTableMagicCount { get => Store.GetInt(PreferenceKeys.UsedTableMagicCount); set => Store.SetInt(PreferenceKeys.UsedTableMagicCount, Math.Max(0, value)); }

    // Progress counters.

    /// <summary>Where the deal came from; a stored number that is no mode reads as <see cref="GameMode.Win"/>.</summary>
    public GameMode Mode
    {
        get
        {
            int v = Store.GetInt(PreferenceKeys.GameMode);
            return Enum.IsDefined((GameMode)v) ? (GameMode)v : GameMode.Win;
        }

        set => Store.SetInt(PreferenceKeys.GameMode, (int)value);
    }

    /// <summary>Next one-suit win board; wraps to 0 at 13688 (and below 0).</summary>
    public int WinIdOne
    {
        get => Store.GetInt(PreferenceKeys.WinIdOne);
        set => Store.SetInt(PreferenceKeys.WinIdOne, value >= WinIdOneLimit || value < 0 ? 0 : value);
    }

    /// <summary>Next two-suit win board; wraps to 0 at 10000 (and below 0).</summary>
    public int WinIdTwo
    {
        get => Store.GetInt(PreferenceKeys.WinIdTwo);
        set => Store.SetInt(PreferenceKeys.WinIdTwo, value >= WinIdTwoLimit || value < 0 ? 0 : value);
    }

    /// <summary>Next four-suit win board, from 10000 to below 13688; wraps to 10000 outside that range.</summary>
    public int WinIdFour
    {
        get => Store.GetInt(PreferenceKeys.WinIdFour, WinIdFourStart);
        set => Store.SetInt(PreferenceKeys.WinIdFour, value >= WinIdFourLimit || value < WinIdFourStart ? WinIdFourStart : value);
    }

    public int RealPlayCount { get => Store.GetInt(PreferenceKeys.RealPlayCount); set => Store.SetInt(PreferenceKeys.RealPlayCount, value); }

    public int RealWinCount { get => Store.GetInt(PreferenceKeys.RealWinCount); set => Store.SetInt(PreferenceKeys.RealWinCount, value); }

    public int RealWinCountV113 { get => Store.GetInt(PreferenceKeys.RealWinCountV113); set => Store.SetInt(PreferenceKeys.RealWinCountV113, value); }

    public int LaunchCount { get => Store.GetInt(PreferenceKeys.LaunchCount); set => Store.SetInt(PreferenceKeys.LaunchCount, value); }

    /// <summary>First start, in the form of <see cref="Utility.DateToText"/>; "" until set.</summary>
    public string FirstLaunchTime { get => Store.GetString(PreferenceKeys.FirstLaunchTime); set => Store.SetString(PreferenceKeys.FirstLaunchTime, value); }

    public int LaunchCountV113 { get => Store.GetInt(PreferenceKeys.LaunchCountV113); set => Store.SetInt(PreferenceKeys.LaunchCountV113, value); }

    public string FirstLaunchTimeV113 { get => Store.GetString(PreferenceKeys.FirstLaunchTimeV113); set => Store.SetString(PreferenceKeys.FirstLaunchTimeV113, value); }

    /// <summary>New deals since the wand button was last brought forward.</summary>
    public int DealsSinceMagicButtonShown { get => Store.GetInt(PreferenceKeys.DealsSinceMagicButtonShown, 99); set => Store.SetInt(PreferenceKeys.DealsSinceMagicButtonShown, value); }

    /// <summary>No-more-moves dialogs shown since the wand button was last brought forward.</summary>
    public int StuckDialogsSinceMagicButtonShown { get => Store.GetInt(PreferenceKeys.StuckDialogsSinceMagicButtonShown, 99); set => Store.SetInt(PreferenceKeys.StuckDialogsSinceMagicButtonShown, value); }

    public int VideoOfferWinsNeeded { get => Store.GetInt(PreferenceKeys.VideoOfferWinsNeeded, 4); set => Store.SetInt(PreferenceKeys.VideoOfferWinsNeeded, value); }

    /// <summary>Index into <see cref="VideoOfferIntervals"/>; stored and read within 0 … 2.</summary>
    public int VideoOfferIntervalIndex
    {
        get => ClampVideoOfferIndex(Store.GetInt(PreferenceKeys.VideoOfferIntervalIndex));
        set => Store.SetInt(PreferenceKeys.VideoOfferIntervalIndex, ClampVideoOfferIndex(value));
    }

    public bool CanShowFeedback { get => GetBool(PreferenceKeys.CanShowFeedback, true); set => SetBool(PreferenceKeys.CanShowFeedback, value); }

    public bool FloatingWindowClicked => GetBool(PreferenceKeys.FloatingWindowClicked, false);

    public bool AchievementBronze { get => GetBool(PreferenceKeys.AchievementBronze, false); set => SetBool(PreferenceKeys.AchievementBronze, value); }

    public bool AchievementSilver { get => GetBool(PreferenceKeys.AchievementSilver, false); set => SetBool(PreferenceKeys.AchievementSilver, value); }

    public bool AchievementGold { get => GetBool(PreferenceKeys.AchievementGold, false); set => SetBool(PreferenceKeys.AchievementGold, value); }

    public bool AchievementPlatinum { get => GetBool(PreferenceKeys.AchievementPlatinum, false); set => SetBool(PreferenceKeys.AchievementPlatinum, value); }

    public bool AchievementDiamond { get => GetBool(PreferenceKeys.AchievementDiamond, false); set => SetBool(PreferenceKeys.AchievementDiamond, value); }

    public bool AchievementKing { get => GetBool(PreferenceKeys.AchievementKing, false); set => SetBool(PreferenceKeys.AchievementKing, value); }

    // One-shot flags: true on the first read after installation only.
    public bool IsFirstDailyVisit => ReadOnce(PreferenceKeys.FirstDailyVisit);

    public bool IsFirstWinPanelOpen => ReadOnce(PreferenceKeys.FirstWinPanelOpen);

    public bool IsFirstMagicButtonShow => ReadOnce(PreferenceKeys.FirstMagicButtonShow);

    // Daily challenge.
    public string DailyRecordText { get => Store.GetString(PreferenceKeys.DailyRecord); set => Store.SetString(PreferenceKeys.DailyRecord, value); }

    public int DailyGameDay { get => Store.GetInt(PreferenceKeys.DailyGameDay); set => Store.SetInt(PreferenceKeys.DailyGameDay, value); }

    public int DailyFirstChallenge { get => Store.GetInt(PreferenceKeys.DailyFirstChallenge); set => Store.SetInt(PreferenceKeys.DailyFirstChallenge, value); }

    public int DailyLatestChallenge { get => Store.GetInt(PreferenceKeys.DailyLatestChallenge); set => Store.SetInt(PreferenceKeys.DailyLatestChallenge, value); }

    /// <summary>Alternates on every read: returns the stored flag and stores its opposite (false, true, false …).</summary>
    public bool ShowLocalInterstitialAd
    {
        get
        {
            bool previous = GetBool(PreferenceKeys.ShowLocalInterstitialAd, false);
            SetBool(PreferenceKeys.ShowLocalInterstitialAd, !previous);
            return previous;
        }
    }

    /// <summary>Writes the store to disk now, on this thread (the game keeps its own through <see cref="ProgressSaver"/>).</summary>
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
            Store.SetInt(PreferenceKeys.CurrentSteps, game.Steps);
            Store.SetInt(PreferenceKeys.CurrentMoves, game.Moves);
            Store.SetFloat(PreferenceKeys.CurrentTime, game.SecondsPlayed);
            Store.SetInt(PreferenceKeys.CurrentScore, game.Score);
            UndoCount = game.UndoCount;
            HintCount = game.HintCount;
            SetBool(PreferenceKeys.HaveSavedGame, true);
        }
        else
        {
            SetBool(PreferenceKeys.HaveSavedGame, false);
        }
    }

    /// <summary>Stores the deal as its card ids in decimal, one per line, no line feed after the last.</summary>
    public void SaveInitialDeal(int[] dealIds)
    {
        ArgumentNullException.ThrowIfNull(dealIds);
        Store.SetString(PreferenceKeys.InitialDeal, PreferenceKeys.Join(dealIds, '\n'));
    }

    /// <summary>
    /// The last stored deal. A missing or damaged record (a piece that is not a number) is logged and
    /// yields an empty array, which the caller treats as "no deal to replay".
    /// </summary>
    public int[] GetInitialDeal()
    {
        string stored = Store.GetString(PreferenceKeys.InitialDeal);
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
    public void AdvanceVideoOffer(bool clicked)
    {
        VideoOfferIntervalIndex = clicked ? 0 : VideoOfferIntervalIndex + 1;
        VideoOfferWinsNeeded = VideoOfferIntervals[VideoOfferIntervalIndex];
    }

    /// <summary>The price of theme resource <paramref name="i"/> of kind <paramref name="key"/>; 0 means free or unlocked.</summary>
    public int GetResourcePrice(string? key, int i)
    {
        int price = DefaultPrice(key, i);
        return price == 0 ? 0 : Store.GetInt(ResourceKey(key!, i), price);
    }

    public void UnlockResource(string key, int i)
    {
        ArgumentNullException.ThrowIfNull(key);
        Store.SetInt(ResourceKey(key, i), 0);
    }

    private static int DefaultPrice(string? key, int i) => key switch
    {
        PreferenceKeys.LockBackground => i switch { 1 => 239, 2 => 119, 3 => 299, _ => 0 },
        PreferenceKeys.LockCardBack => i switch { 1 or 2 or 5 => 239, 3 or 6 => 119, _ => 0 },
        PreferenceKeys.LockCardFace => i is 1 or 2 or 3 ? 299 : 0,
        _ => 0,
    };

    private static string ResourceKey(string key, int i) => key + i.ToString(CultureInfo.InvariantCulture);

    private static int Difficulty(int stored) => stored is 0 or 1 ? stored : 0;

    private int ClampVideoOfferIndex(int value) => Math.Clamp(value, 0, VideoOfferIntervals.Count - 1);

    private bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    private void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    private void SetSetting(string key, int value)
    {
        bool changed = !Store.HasKey(key) || Store.GetInt(key) != value;
        Store.SetInt(key, value);
        if (changed)
        {
            SettingChanged?.Invoke(key);
        }
    }

    private void SetSetting(string key, string value)
    {
        bool changed = Store.GetString(key) != value;
        Store.SetString(key, value);
        if (changed)
        {
            SettingChanged?.Invoke(key);
        }
    }

    private bool ReadOnce(string key)
    {
        bool first = Store.GetInt(key, 1) == 1;
        Store.SetInt(key, 0);
        return first;
    }
}
