/*
 * Drives LanguageManager through loading, switching, lookup and failure, with files, locale and
 * clock all held in memory. The usual path is to set the locale, let a SystemLanguageWatcher start
 * the load, and step the stage, because a file's texts arrive only in a later frame. Assertions
 * then look at the texts, the list of files read and the logged errors. xUnit builds the class
 * anew for each test, so changes to the shared fields do not carry over.
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

public class LanguageManagerTests
{
    private readonly MemoryLogSink log = new();
    private readonly Stage stage = new(new ManualClock(), new Vector2(1080, 1920));
    /// <summary>
    /// Serves the language files, records each path read in Reads, and can hold reads back until a
    /// test releases them.
    /// </summary>
    private readonly MemoryFiles files = new();
    private readonly FixedLocale locale = new("en", "US");
    private readonly LanguageManager lm;

    public LanguageManagerTests()
    {
        // Set before the manager exists, so that errors from its whole life land in this log.
        Log.Sink = log;
        files.Add(InterfaceLanguage.English, ("分数:", "Score: {0}"), ("确定", "OK"), ("取消", "Cancel"))
            .Add(InterfaceLanguage.ChineseSimplified, ("分数:", "分数:{0}"), ("确定", "确定"), ("取消", "取消"));
        // Only two languages are packaged, with English the default, so any other detected
        // language must fall back. The last list gives keys by number; its third key is in neither
        // file, which lets a valid number lead to a missing text.
        lm = stage.Root.CreateChild("Loading").AddComponent(new LanguageManager
        {
            Files = files,
            Locale = locale,
            Settings = new LanguageSettings(
                [InterfaceLanguage.English, InterfaceLanguage.ChineseSimplified], InterfaceLanguage.English, ["确定", "取消", "不存在"]),
        });
    }

    /// <summary>
    /// Makes a new watcher on the same manager with each call, so whatever must survive between
    /// calls has to live in the manager.
    /// </summary>
    private SystemLanguageWatcher Linser() => new(lm);

    /// <summary>
    /// The first listener looks up a text inside its callback, which proves that the new texts are
    /// in place before anyone is told.
    /// </summary>
    [Fact]
    public void FirstLoadReadsTheDetectedLanguageInALaterFrameAndTellsListenersInOrder()
    {
        locale.Language = "zh";
        locale.Country = "SG";
        var calls = new List<string>();
        lm.AddOnLanguageChange(() => calls.Add("first:" + lm.GetString("确定")));
        lm.AddOnLanguageChange(() => calls.Add("second"));

        Linser().LoadInitialLanguage();

        // The language changes at once but its texts do not: until the step, CurrentLanguage is
        // already Chinese while IsLoaded is still false.
        Assert.Equal(InterfaceLanguage.ChineseSimplified, lm.CurrentLanguage);
        Assert.False(lm.IsLoaded);
        stage.Step();
        Assert.True(lm.IsLoaded);
        Assert.Equal(["first:确定", "second"], calls);
        Assert.Equal(["Language/ChineseSimplified.json"], files.Reads);
    }

    /// <summary>
    /// French is not packaged, and "zh" with "TW" is detected as ChineseTW, which is not packaged
    /// either; it goes to English, not to the simplified Chinese file. A locale without codes ends
    /// there too.
    /// </summary>
    [Theory]
    [InlineData("en", "US", "Language/English.json")]
    [InlineData("fr", "FR", "Language/English.json")]
    [InlineData("zh", "TW", "Language/English.json")]
    [InlineData(null, null, "Language/English.json")]
    [InlineData("zh", "CN", "Language/ChineseSimplified.json")]
    public void FirstLoadAlwaysReadsAFileFallingBackToTheDefault(string? language, string? country, string expected)
    {
        locale.Language = language;
        locale.Country = country;

        Linser().LoadInitialLanguage();
        stage.Step();

        Assert.Equal([expected], files.Reads);
        Assert.True(lm.IsLoaded);
    }

    /// <summary>
    /// Covers a repeated start both while the first read is pending and after it has finished:
    /// three calls, one read.
    /// </summary>
    [Fact]
    public void ASecondStartUpLoadOfTheSameLanguageReadsNoFileAgain()
    {
        Linser().LoadInitialLanguage();
        Linser().LoadInitialLanguage();
        stage.Step();
        Linser().LoadInitialLanguage();
        stage.Step();

        Assert.Single(files.Reads);
        Assert.True(lm.IsLoaded);
    }

    [Fact]
    public void ResumingReloadsOnlyWhenTheDeviceLanguageChanged()
    {
        SystemLanguageWatcher linser = Linser();
        linser.LoadInitialLanguage();
        stage.Step();
        int loads = 0;
        // Added after the first load, so the counter sees only reloads.
        lm.AddOnLanguageChange(() => loads++);

        linser.CheckLanguageChange();
        // German is a real change on the device, but it is not packaged and resolves to English,
        // the language already loaded, so nothing is reloaded.
        locale.Language = "de";
        linser.CheckLanguageChange();
        stage.Step();
        Assert.Equal(0, loads);

        // The country is still "US"; "zh" with a country other than TW or HK gives
        // ChineseSimplified.
        locale.Language = "zh";
        linser.CheckLanguageChange();
        stage.Step();

        Assert.Equal(1, loads);
        Assert.Equal("分数:{0}", lm.GetString("分数:"));
        Assert.Equal(["Language/English.json", "Language/ChineseSimplified.json"], files.Reads);
    }

    /// <summary>
    /// Two kinds of failure are told apart in the log. Number 2 is in the list but its key has no
    /// text, so the key is reported; 3 and -1 lie outside the list, so the number is.
    /// </summary>
    [Fact]
    public void MissingKeysAndNumbersGiveEmptyTextAndAnError()
    {
        Linser().LoadInitialLanguage();
        stage.Step();

        Assert.Equal("OK", lm.GetString(0));
        Assert.Equal("Cancel", lm.GetString(1));
        Assert.Equal(string.Empty, lm.GetString("没有"));
        Assert.Equal(string.Empty, lm.GetString(2));
        Assert.Equal(string.Empty, lm.GetString(3));
        Assert.Equal(string.Empty, lm.GetString(-1));
        Assert.Equal(
            ["LanguaeManager:not find key 没有", "LanguaeManager:not find key 不存在", "LanguaeManager:not find id 3", "LanguaeManager:not find id -1"],
            log.Errors);
    }

    [Fact]
    public void FormattingFillsPlaceholdersAndSurvivesABadTranslation()
    {
        // Language files hold one JSON object per line. The second text has an unclosed
        // placeholder, which makes it an invalid format string.
        files.AddRaw(InterfaceLanguage.English, "{\"key\":\"分数:\",\"value\":\"Score: {0}\"}\n{\"key\":\"坏\",\"value\":\"Broken {1\"}\n");
        Linser().LoadInitialLanguage();
        stage.Step();

        Assert.Equal("Score: 3725", lm.Format("分数:", 3725));
        // The raw translation is returned in place of an exception, with one error logged.
        Assert.Equal("Broken {1", lm.Format("坏", 1));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Goes through three states: a failed first read, a good reload, then a failed switch, after
    /// which the English texts must still answer.
    /// </summary>
    [Fact]
    public void AFailedReadKeepsThePreviousLanguageAndAFailedFirstReadLeavesNoData()
    {
        var broken = new MemoryFiles();
        lm.Files = broken;
        Linser().LoadInitialLanguage();
        stage.Step();
        Assert.False(lm.IsLoaded);
        Assert.Equal(["LanguaeManager:cannot read Language/English.json: file not found: Language/English.json"], log.Errors);
        Assert.Equal("Language/English.json", lm.UnreadableFile);

        lm.Files = files;
        lm.ReloadLanguage();
        stage.Step();
        lm.Files = broken;
        lm.SwitchLanguage(InterfaceLanguage.ChineseSimplified);
        stage.Step();

        Assert.Equal("OK", lm.GetString("确定"));
    }

    /// <summary>
    /// A file that is present but yields no entry is treated like a missing one, so both kinds of
    /// damage must lead to the default language.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("no texts")]
    public void AnUnreadableLanguageFileFallsBackToTheDefaultAndWithoutEvenThatSaysWhichFile(string damage)
    {
        var partial = new MemoryFiles().Add(InterfaceLanguage.English, ("确定", "OK"));
        if (damage == "no texts")
        {
            partial.AddRaw(InterfaceLanguage.ChineseSimplified, "not an entry\n");
        }

        string? told = null;
        lm.Unreadable = (file, why) => told = file + ": " + why;
        lm.Files = partial;
        locale.Language = "zh";
        locale.Country = "CN";
        Linser().LoadInitialLanguage();
        // Two frames are allowed: the first read has to fail before the default language's file is
        // asked for and delivered.
        stage.Step();
        stage.Step();

        Assert.True(lm.IsLoaded);
        Assert.Equal("OK", lm.GetString("确定"));
        Assert.Equal(InterfaceLanguage.English, lm.CurrentLanguage);
        // The callback stays silent when the fallback works; it is for the case where no texts can
        // be had at all.
        Assert.Null(told);

        // Not even the default language: the file is named, once, and nothing is loaded.
        var none = new MemoryFiles();
        if (damage == "no texts")
        {
            none.AddRaw(InterfaceLanguage.English, "");
        }

        LanguageManager fresh = stage.Root.CreateChild("Other").AddComponent(new LanguageManager
        {
            Files = none,
            Locale = locale,
            Settings = lm.Settings,
            Unreadable = (file, why) => told = file + ": " + why,
        });
        new SystemLanguageWatcher(fresh).LoadInitialLanguage();
        // More frames than a fallback needs, so the manager has time to settle and a late load
        // would show up in the assertions.
        for (int i = 0; i < 5; i++)
        {
            stage.Step();
        }

        Assert.False(fresh.IsLoaded);
        Assert.StartsWith("Language/English.json: ", told);
        Assert.Equal("Language/English.json", fresh.UnreadableFile);
    }

    /// <summary>
    /// The reads finish in the opposite order to the requests: Chinese is asked for second but
    /// arrives first. The English result that comes later must be dropped, or it would overwrite
    /// the language chosen last.
    /// </summary>
    [Fact]
    public void ANewerSwitchWinsOverAReadStillInFlight()
    {
        files.HoldBack = true;
        Linser().LoadInitialLanguage();
        Assert.True(lm.SwitchLanguage(InterfaceLanguage.ChineseSimplified));
        files.Release("Language/ChineseSimplified.json");
        stage.Step();
        files.Release("Language/English.json");
        stage.Step();

        Assert.Equal(InterfaceLanguage.ChineseSimplified, lm.CurrentLanguage);
        Assert.Equal("确定", lm.GetString("确定"));
    }

    [Fact]
    public void WaitersRunOnceInTheFirstFrameWithDataAndAtOnceAfterwards()
    {
        files.HoldBack = true;
        var seen = new List<string>();
        lm.WhenLoaded(m => seen.Add("early:" + m.GetString("确定")));
        Linser().LoadInitialLanguage();
        // Frames pass without data, so a waiter that ran on the next frame regardless would be
        // caught here.
        stage.Step();
        stage.Step();
        Assert.Empty(seen);

        files.Release("Language/English.json");
        stage.Step();
        // The additional step would run the early waiter a second time if it were not removed
        // after its first call.
        stage.Step();
        // No step follows, so "late" can only be seen if the callback runs inside this call.
        lm.WhenLoaded(m => seen.Add("late"));

        Assert.Equal(["early:OK", "late"], seen);
    }

    [Fact]
    public void AFailingListenerDoesNotStopTheOthers()
    {
        var calls = new List<int>();
        lm.AddOnLanguageChange(() => calls.Add(1));
        // Placed between two working listeners so that the test shows both that the later one
        // still runs and that the exception ends up as one logged error.
        lm.AddOnLanguageChange(() => throw new InvalidOperationException("boom"));
        lm.AddOnLanguageChange(() => calls.Add(3));

        Linser().LoadInitialLanguage();
        stage.Step();

        Assert.Equal([1, 3], calls);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The service belongs to one stage and goes to the manager added first. A second manager does
    /// not replace it, nor does it take over when the first one's node is destroyed: the lookup
    /// then gives null.
    /// </summary>
    [Fact]
    public void TheFirstManagerOfAStageIsItsInstanceAndANewStageHasNone()
    {
        var second = stage.Root.CreateChild("Other").AddComponent<LanguageManager>();
        Assert.Same(lm, stage.GetService<LanguageManager>());
        Assert.NotSame(second, stage.GetService<LanguageManager>());

        var other = new Stage(new ManualClock(), new Vector2(10, 10));
        Assert.Null(other.GetService<LanguageManager>());

        lm.Node.Destroy();
        Assert.Null(stage.GetService<LanguageManager>());
    }
}
