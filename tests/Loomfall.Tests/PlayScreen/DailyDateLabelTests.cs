/*
 * Follows the day line of the daily challenge from its wording to its place on the window. Two
 * tests deal games through the fixture and read the label after each deal, after a restart from
 * the same preferences file and after a language change. A theory checks the bare date format for
 * single cultures. The last test lays the screen out for each shipped language and several window
 * shapes, and uses Drawn and Overlap to compare what is really drawn with the window, the bar, its
 * neighbours and the cards.
 */
using System.Globalization;
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.PlayScreen;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.PlayScreen;

/// <summary>While a daily challenge is played the table names its day, in the player's language; no other deal shows a day.</summary>
public sealed class DailyDateLabelTests
{
    /// <summary>
    /// A one-digit day in January shows that the formats do not pad the day with a zero.
    /// </summary>
    private static readonly DateTime Day = new(2027, 1, 5);

    [Fact]
    public void ADailyDealShowsItsDayAndTheNextDealOfAnotherKindShowsNone()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        // The label is looked up once and kept, as the same Text component serves all the deals
        // that follow.
        Text label = Label(f);
        Assert.Equal(string.Empty, label.Content);

        f.Controller.NewDailyGame(3, Day);
        f.ToPlay();
        Assert.Equal("Daily Challenge January 5, 2027", label.Content);

        f.Controller.NewLevelGame();
        f.ToPlay();
        Assert.Equal(string.Empty, label.Content);

        f.Controller.NewDailyGame(4, Day.AddDays(1));
        f.ToPlay();
        Assert.Equal("Daily Challenge January 6, 2027", label.Content);
    }

    [Fact]
    public void TheDayComesBackWithTheSavedDailyGameAndFollowsALanguageChange()
    {
        using var folder = new Loomfall.Testing.TempFolder("daily-date");
        string prefs = folder.File(Loomfall.Engine.Storage.AppFolders.PreferencesFileName);
        // The first game must be closed before the second opens the same file and folder, hence
        // the inner using block.
        using (GameFixture first = new GameFixture(store: Loomfall.Engine.Storage.PreferencesStore.Open(prefs), persistentPath: folder.Path).ToPlay())
        {
            first.Controller.NewDailyGame(3, Day);
            first.ToPlay();
            first.Game.Moves = 1;
            first.Controller.OnQuit();
        }

        using GameFixture f = new GameFixture(store: Loomfall.Engine.Storage.PreferencesStore.Open(prefs), persistentPath: folder.Path).ToPlay();
        Text label = Label(f);
        Assert.Equal("Daily Challenge January 5, 2027", label.Content);
        f.Data.SettingLanguage = nameof(InterfaceLanguage.German);
        // Waits for any change away from the English text instead of the German one, so a wrong
        // translation fails in the next assertion, where both strings are printed.
        Assert.True(f.Host.StepUntil(() => label.Content != "Daily Challenge January 5, 2027", 600));
        Assert.Equal("Tägliche Herausforderung 5. Januar 2027", label.Content);
    }

    /// <summary>
    /// The ar-SA culture uses the Um al-Qura calendar by default. WithGregorianDays has to replace
    /// it, or the year would not read 2027.
    /// </summary>
    [Theory]
    [InlineData("en-US", "January 5, 2027")]
    [InlineData("de-DE", "5. Januar 2027")]
    [InlineData("ja-JP", "2027年1月5日")]
    [InlineData("fr-FR", "5 janvier 2027")]
    [InlineData("hi-IN", "5 जनवरी 2027")]
    [InlineData("ar-SA", "5 يناير 2027 م")]
    public void TheDateIsTheLanguagesLongDateWithoutTheWeekday(string culture, string expected) =>
        Assert.Equal(expected, DailyDateLabel.LongDate(Day, LanguageCultures.WithGregorianDays(CultureInfo.GetCultureInfo(culture))));

    /// <summary>
    /// The languages are read from the settings in the output folder, so one added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<InterfaceLanguage> Languages()
    {
        var data = new TheoryData<InterfaceLanguage>();
        foreach (InterfaceLanguage l in LanguageSettings.Read(new FolderFileSource(Path.Combine(AppContext.BaseDirectory, "Data"))).Languages)
        {
            data.Add(l);
        }

        return data;
    }

    /// <summary>In the smallest window with large text, every language's day line is drawn whole, inside the window and clear of the cards.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void TheDayFitsAt400By300WithLargeTextInEveryLanguage(InterfaceLanguage language)
    {
        foreach (Vector2 screen in new[] { new Vector2(400, 300), new Vector2(300, 400), new Vector2(720, 1280), new Vector2(1000, 1000), new Vector2(1920, 1080) })
        {
            using var f = new GameFixture(launches: 1, screen: screen, setup: d =>
            {
                // Language and text size are set before the game starts, so the first layout is
                // already made with them.
                d.SettingLanguage = language.ToString();
                d.SettingLargeText = true;
            });
            f.ToPlay();
            f.Controller.NewDailyGame(3, new DateTime(2027, 9, 30));
            f.ToPlay();
            Text label = Label(f);
            Assert.NotEqual(string.Empty, label.Content);
            // The day of the month must survive in every language, written in the digits 3 and 0.
            Assert.Contains("30", label.Content, StringComparison.Ordinal);

            Node n = label.Node;
            // PreferredWidth is measured at the nominal font size and is scaled down to the size
            // that fits the node. For example, 300 wide at size 40, fitted at 30, is drawn 225
            // wide.
            float drawn = label.PreferredWidth * label.FitFontSize(n.Size) / label.FontSize;
            Assert.True(drawn <= n.Size.X + 1f, $"{language} {screen}: \"{label.Content}\" is {drawn:0} wide in {n.Size.X:0}");

            // Where it is drawn on the window, against the window and the cards.
            RectF box = Drawn(n, new Vector2(drawn, n.Size.Y));
            // Window coordinates have their origin in the middle, so a window 400 wide reaches
            // from -200 to 200. Half a unit is allowed for rounding.
            Assert.True(box.X >= -screen.X / 2f - 0.5f && box.Right <= screen.X / 2f + 0.5f, $"{language} {screen}: the day {box} leaves the window");
            RectF bar = Drawn(n.Parent!, n.Parent!.Size);
            Assert.True(box.Y >= bar.Y - 0.5f && box.Top <= bar.Top + 0.5f, $"{language} {screen}: the day {box} is not inside the status bar {bar}");
            // Only siblings with text count, and they are measured by their drawn text, since
            // their node boxes may be wider than what is seen.
            foreach (Node other in n.Parent!.Children.Where(c => c != n && c.GetComponent<Text>() is { Content.Length: > 0 }))
            {
                Text t = other.GetComponent<Text>()!;
                float w = t.PreferredWidth * t.FitFontSize(other.Size) / t.FontSize;
                RectF o = Drawn(other, new Vector2(w, other.Size.Y));
                Assert.False(Overlap(box, o), $"{language} {screen}: the day {box} runs into \"{t.Content}\" at {o}");
            }

            foreach (Card c in f.Game.AllCards)
            {
                RectF card = Drawn(c.Node, c.Node.Size);
                Assert.False(Overlap(box, card), $"{language} {screen}: the day {box} runs into a card at {card}");
            }
        }
    }

    private static Text Label(GameFixture f) =>
        f.Host.Stage.Root.FindDeep(DailyDateLabel.NodeName)!.GetComponent<Text>()!;

    /// <summary>
    /// Turns a node and a size into an upright box in window coordinates. The translation in the
    /// world matrix is taken as the centre, and the lengths of its first two rows as the scale,
    /// which includes that of the parents. A 200 by 40 size at (100, 50) with scale 0.5 gives X 50,
    /// Y 40, width 100, height 20.
    /// </summary>
    private static RectF Drawn(Node n, Vector2 size)
    {
        Matrix4x4 m = n.WorldMatrix;
        Vector2 c = new(m.M41, m.M42);
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        return new RectF(c.X - (size.X * sx / 2f), c.Y - (size.Y * sy / 2f), size.X * sx, size.Y * sy);
    }

    /// <summary>
    /// Boxes that touch or overlap by no more than half a unit do not count: with a.Right at 100,
    /// b.X at 99.6 is still clear because it is not below 99.5.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;
}
