using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.I18n;
using Loomfall.Ui;

namespace Loomfall.Flow;

/// <summary>
/// Tells the player once, when the first game starts, what damaged files cost and what was kept: the preferences
/// (coins, statistics and the rest) lost while the game in progress resumes, the game in progress lost or missing while
/// coins and settings stay, the achievements record started again, an own picture that could not be read. A file that is
/// lost is never lost in silence; one recovered from its previous copy lost nothing and is not mentioned.
/// The texts are keys of the language files, said in the player's language.
/// </summary>
public sealed class DamagedDataNotice
{
    /// <summary>The preferences file and its copy were unusable: what lived there is gone.</summary>
    public const string PreferencesLostText = "设置和进度文件已损坏，无法恢复：金币、魔棒、统计、记录和已解锁的主题已丢失。";

    /// <summary>Some settings could still be read from the damaged copies.</summary>
    public const string SettingsKeptText = "你的设置已找回。";

    /// <summary>No setting could be read back.</summary>
    public const string SettingsDefaultText = "设置已恢复为默认值。";

    /// <summary>The game in progress resumed although the preferences were lost.</summary>
    public const string GameKeptText = "进行中的牌局已保留。";

    /// <summary>The saved game was damaged beyond repair (the text the game has said since its first version).</summary>
    public const string SavedGameLostText = "存档已损坏，无法恢复，已开始新游戏";

    /// <summary>A game was in progress but neither its file nor the copy is there.</summary>
    public const string SavedGameMissingText = "找不到进行中的牌局，已开始新游戏。";

    /// <summary>Everything but the game in progress is kept.</summary>
    public const string ProgressKeptText = "金币、设置和统计均已保留。";

    /// <summary>The achievements and leaderboards record was unusable and starts again.</summary>
    public const string GameServicesLostText = "成就和排行榜记录已损坏，已重新开始记录。";

    /// <summary>The game history's file was unusable and a fresh history started.</summary>
    public const string HistoryLostText = "游戏历史记录已损坏，已重新开始记录。";

    /// <summary>An own background or card back could not be read, nor its copy.</summary>
    public const string PictureLostText = "无法读取你的自定义图片，已改用默认图片。";

    /// <summary>Where the damaged copies went: nothing was written over them.</summary>
    public const string KeptAsideText = "损坏的文件已另存于数据文件夹中。";

    /// <summary>Longer than any other toast: it is several sentences, and tells of a loss.</summary>
    public const float Seconds = 10f;

    /// <summary>Every text the notice can say, for the language files.</summary>
    public static IReadOnlyList<string> AllTexts { get; } =
    [
        PreferencesLostText, SettingsKeptText, SettingsDefaultText, GameKeptText, SavedGameLostText, SavedGameMissingText,
        ProgressKeptText, GameServicesLostText, HistoryLostText, PictureLostText, KeptAsideText,
    ];

    private readonly List<string> picturesLost = [];
    private bool told;

    /// <summary>Set when the preferences and their copy were both unusable.</summary>
    public bool PreferencesLost { get; set; }

    /// <summary>How many settings came back from the damaged preferences.</summary>
    public int SettingsKept { get; set; }

    /// <summary>Set when the achievements and leaderboards record and its copy were both unusable.</summary>
    public bool GameServicesLost { get; set; }

    /// <summary>Set when the game history's file was damaged and a fresh history started.</summary>
    public bool HistoryLost { get; set; }

    /// <summary>Run before the notice decides what to say: what is still being checked (the history's file) finishes.</summary>
    public Action? BeforeTelling { get; set; }

    /// <summary>Set when a damaged copy was moved aside instead of being written over.</summary>
    public bool CopiesKeptAside { get; set; }

    /// <summary>The player's pictures that could not be read from either copy.</summary>
    public IReadOnlyList<string> PicturesLost => picturesLost;

    /// <summary>The message shown, once it has been.</summary>
    public string? Shown { get; private set; }

    public void PictureLost(string fileName, bool keptAside)
    {
        CopiesKeptAside |= keptAside;
        if (!picturesLost.Contains(fileName))
        {
            picturesLost.Add(fileName);
        }
    }

    /// <summary>The texts to say, in order, given what became of the game in progress.</summary>
    public IReadOnlyList<string> Texts(SavedGameOutcome savedGame)
    {
        var texts = new List<string>();
        if (PreferencesLost)
        {
            texts.Add(PreferencesLostText);
            texts.Add(SettingsKept > 0 ? SettingsKeptText : SettingsDefaultText);
            if (savedGame == SavedGameOutcome.Resumed)
            {
                texts.Add(GameKeptText);
            }
        }

        if (savedGame is SavedGameOutcome.Lost or SavedGameOutcome.Missing)
        {
            texts.Add(savedGame == SavedGameOutcome.Lost ? SavedGameLostText : SavedGameMissingText);
            if (!PreferencesLost)
            {
                texts.Add(ProgressKeptText);
            }
        }

        if (GameServicesLost)
        {
            texts.Add(GameServicesLostText);
        }

        if (HistoryLost)
        {
            texts.Add(HistoryLostText);
        }

        if (picturesLost.Count > 0)
        {
            texts.Add(PictureLostText);
        }

        if (texts.Count > 0 && CopiesKeptAside)
        {
            texts.Add(KeptAsideText);
        }

        return texts;
    }

    /// <summary>At the start of the first game: says what there is to say, once, in the toast.</summary>
    public void Tell(Stage stage, SavedGameOutcome savedGame)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (!told)
        {
            BeforeTelling?.Invoke();
        }

        IReadOnlyList<string> texts = Texts(savedGame);
        if (told || texts.Count == 0)
        {
            return;
        }

        told = true;
        string message = Compose(stage, texts);
        Shown = message;
        Log.Error("damaged data, told the player: " + message);
        stage.GetService<PanelManager>()?.ShowMessage(message, Seconds);
    }

    /// <summary>
    /// The texts of <paramref name="keys"/> in the interface language, joined into one message; a key with no text yet
    /// (the language file not read) stands for itself, so damage is never told in silence.
    /// </summary>
    public static string Compose(Stage stage, IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(stage);
        LanguageManager? lm = stage.GetService<LanguageManager>();
        return string.Join(" ", keys.Select(key => lm is { IsLoaded: true } && lm.GetString(key) is { Length: > 0 } t ? t : key));
    }
}
