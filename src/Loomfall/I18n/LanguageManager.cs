using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;

namespace Loomfall.I18n;

/// <summary>
/// Every interface text comes from here: the key → text map of one language file, looked up by key
/// (the Simplified Chinese source text) or by number (a position in the authored template).
/// The first manager of a stage is its <c>Service&lt;LanguageManager&gt;()</c>; later ones do not replace it.
/// </summary>
public sealed class LanguageManager : Component
{
    /// <summary>The language folder under the packaged data folder.</summary>
    public const string FolderPath = "/" + LanguageFile.Folder;

    private readonly List<Action> onLanguageChange = [];
    private readonly List<Action<LanguageManager>> waiters = [];
    private LanguageSettings settings = LanguageSettings.Fallback;
    private Dictionary<string, string>? currentTexts;
    private InterfaceLanguage currentLanguage = LanguageSettings.Fallback.DefaultLanguage;
    private FileFetch? pending;
    private InterfaceLanguage pendingLanguage;
    private Stage? hookStage;
    private IDisposable? hook;

    /// <summary>Where the language files are read from (the packaged data folder).</summary>
    public IPackagedFileSource? Files { get; set; }

    /// <summary>The platform's locale; when null, the stage's <see cref="ILocale"/> service is asked.</summary>
    public ILocale? Locale { get; set; }

    /// <summary>The authored language list, default language and template. Setting it before the first load also resets <see cref="CurrentLanguage"/> to the default.</summary>
    public LanguageSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? LanguageSettings.Fallback;
            if (currentTexts == null && pending == null)
            {
                currentLanguage = settings.DefaultLanguage;
            }
        }
    }

    /// <summary><c>languagelist</c>.</summary>
    public IReadOnlyList<InterfaceLanguage> Languages => settings.Languages;

    public InterfaceLanguage DefaultLanguage => settings.DefaultLanguage;

    /// <summary>The numbered texts' keys.</summary>
    public IReadOnlyList<string> Template => settings.Template;

    /// <summary>The language loaded or being loaded.</summary>
    public InterfaceLanguage CurrentLanguage => currentLanguage;

    /// <summary>True once a language file has been loaded.</summary>
    public bool IsLoaded => currentTexts != null;

    /// <summary>
    /// Set when no language file could be read, not even the default language's: the packaged file (relative to the
    /// packaged data folder), with <see cref="UnreadableReason"/>. Nothing will load texts after that.
    /// </summary>
    public string? UnreadableFile { get; private set; }

    public string? UnreadableReason { get; private set; }

    /// <summary>Called with the file and the reason when <see cref="UnreadableFile"/> is set.</summary>
    public Action<string, string>? Unreadable { get; set; }

    /// <summary>True while a file is being read.</summary>
    public bool IsLoading => pending != null;

    /// <summary>The loaded key → text map; null until the first file has loaded.</summary>
    public IReadOnlyDictionary<string, string>? CurrentTexts => currentTexts;

    /// <summary>The locale that detection reads now.</summary>
    /// <summary>The language the player chose, when any; it wins over the platform's locale.</summary>
    public Func<InterfaceLanguage?>? Choice { get; set; }

    internal ILocale? EffectiveLocale
    {
        get
        {
            Stage? stage = Node?.Stage;
            return Locale ?? stage?.GetService<ILocale>();
        }
    }

    public override void Awake()
    {
        Stage? stage = Node.Stage;
        stage?.GetOrAddService(() => this);
    }

    public override void OnDestroy()
    {
        hookStage?.RemoveService(this);
        Node?.Stage?.RemoveService(this);
        hook?.Dispose();
        hook = null;
        pending = null;
        waiters.Clear();
    }

    /// <summary>The text of <paramref name="key"/>; a missing key (or no file yet) logs an error and gives the empty string.</summary>
    public string GetString(string key)
    {
        if (currentTexts != null && currentTexts.TryGetValue(key, out string? text))
        {
            return text;
        }

        Log.Error("LanguaeManager:not find key " + key);
        return string.Empty;
    }

    /// <summary>Numbered text <paramref name="id"/>: the text of the template's key at that position.</summary>
    public string GetString(int id)
    {
        if (id < 0 || id >= settings.Template.Count)
        {
            Log.Error("LanguaeManager:not find id " + id.ToString(CultureInfo.InvariantCulture));
            return string.Empty;
        }

        return GetString(settings.Template[id]);
    }

    /// <summary>
    /// The text of <paramref name="key"/> with its {0}, {1} … filled. A translation whose placeholders
    /// do not fit the arguments is shown unfilled and logged, rather than failing the caller.
    /// </summary>
    public string Format(string key, params object?[] args) => FormatText(key, GetString(key), args);

    /// <summary>
    /// A count text: the form of <paramref name="key"/> that goes with <paramref name="count"/> in the current language
    /// ("Win 1 daily crown", "Win 5 daily crowns"), with {0} the count and {1} … the further arguments. A form the file
    /// lacks falls back to the key's own text, the "other" form.
    /// </summary>
    public string FormatCount(string key, long count, params object?[] more)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(more);
        string form = PluralRules.KeyOf(key, PluralRules.Category(currentLanguage, count));
        string text = currentTexts != null && currentTexts.TryGetValue(form, out string? found) ? found : GetString(key);
        return FormatText(key, text, [count.ToString(CultureInfo.InvariantCulture), .. more]);
    }

    /// <summary>Numbered count text <paramref name="id"/> in the form that goes with <paramref name="count"/>.</summary>
    public string FormatCount(int id, long count) =>
        id < 0 || id >= settings.Template.Count ? Format(id, count) : FormatCount(settings.Template[id], count);

    /// <summary>Numbered text <paramref name="id"/> with its placeholders filled.</summary>
    public string Format(int id, params object?[] args) =>
        FormatText("#" + id.ToString(CultureInfo.InvariantCulture), GetString(id), args);

    /// <summary>Adds an action run after each file has loaded, in the order added.</summary>
    public void AddOnLanguageChange(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        onLanguageChange.Add(action);
    }

    /// <summary>Takes an action off again (a label that is destroyed must not be refilled).</summary>
    public bool RemoveOnLanguageChange(Action action) => onLanguageChange.Remove(action);

    /// <summary>
    /// Switches to <paramref name="language"/>, or to the default language when it has no file.
    /// Returns whether a load was started (false when that language is already current).
    /// </summary>
    public bool SwitchLanguage(InterfaceLanguage language)
    {
        if (!settings.Languages.Contains(language))
        {
            language = settings.DefaultLanguage;
        }

        if (language == currentLanguage)
        {
            return false;
        }

        currentLanguage = language;
        StartLoad(language);
        return true;
    }

    /// <summary>Loads the file of <see cref="CurrentLanguage"/> again.</summary>
    public void ReloadLanguage() => StartLoad(currentLanguage);

    /// <summary>Calls <paramref name="action"/> once the texts are there: now if they are, else in the first frame they are.</summary>
    public void WhenLoaded(Action<LanguageManager> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsLoaded)
        {
            action(this);
            return;
        }

        waiters.Add(action);
        EnsureHook();
    }

    private static string FormatText(string what, string text, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Error("LanguaeManager:bad format in " + what + ": " + text);
            return text;
        }
    }

    private void StartLoad(InterfaceLanguage language)
    {
        if (Files == null)
        {
            Log.Error("LanguaeManager:no packaged files to read " + LanguageFile.PathOf(language));
            return;
        }

        // A newer request replaces one still in flight, so the map always ends up in the language
        // that is current, whatever order the reads finish in.
        pendingLanguage = language;
        pending = Files.Fetch(LanguageFile.PathOf(language));
        EnsureHook();
    }

    private void EnsureHook()
    {
        if (hook != null)
        {
            return;
        }

        hookStage = Node?.Stage;
        hook = hookStage?.AddHook(FramePhase.Coroutines, _ => Tick());
        if (hook == null)
        {
            Log.Error("LanguaeManager:no stage to load on");
        }
    }

    /// <summary>One frame of the load step and of the waiters; runs in the coroutine phase.</summary>
    private void Tick()
    {
        if (pending != null && pending.IsDone)
        {
            FileFetch done = pending;
            pending = null;
            Finish(done, pendingLanguage);
        }

        if (waiters.Count > 0 && IsLoaded)
        {
            Action<LanguageManager>[] ready = [.. waiters];
            waiters.Clear();
            foreach (Action<LanguageManager> waiter in ready)
            {
                Guard(() => waiter(this));
            }
        }
    }

    private void Finish(FileFetch fetch, InterfaceLanguage language)
    {
        string file = LanguageFile.PathOf(language);
        Dictionary<string, string>? map = fetch.Bytes == null ? null : LanguageFile.Parse(fetch.Bytes, file);
        if (map is not { Count: > 0 })
        {
            string why = fetch.Bytes == null ? fetch.Error ?? "cannot be read" : "it holds no texts";
            Log.Error("LanguaeManager:cannot read " + file + ": " + why);
            if (currentTexts != null)
            {
                // The texts on the screen stay, in the language they are in.
                return;
            }

            if (language != settings.DefaultLanguage)
            {
                Log.Error("LanguaeManager:showing " + settings.DefaultLanguage + " instead");
                currentLanguage = settings.DefaultLanguage;
                StartLoad(settings.DefaultLanguage);
                return;
            }

            // Not even the default language: without any texts the game cannot be shown, and nothing else will load them.
            UnreadableFile = file;
            UnreadableReason = why;
            Unreadable?.Invoke(file, why);
            return;
        }

        currentTexts = map;
        foreach (Action listener in onLanguageChange.ToArray())
        {
            Guard(listener);
        }
    }

    // One faulty listener must not keep the labels after it in the old language.
    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error("LanguaeManager:language listener failed: " + e.Message);
        }
    }
}
