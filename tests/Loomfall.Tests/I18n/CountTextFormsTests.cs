/*
 * Checks plural handling at three levels: the rules, the packaged files and the finished text. The
 * rule tests compare PluralRules with a table of categories and with single numbers chosen at the
 * edges. The file tests take the list of languages from LanguageSettings, and the larger one
 * parses each language's file and looks up the forms that PluralRules says the language needs. The
 * last test runs a real LanguageManager on a stage, from the switch of language to the formatted
 * count.
 */
using Loomfall.Engine.Scene;
using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

/// <summary>
/// Counts read right in every language: the plural rules agree with the Unicode CLDR's, and every count text of every
/// packaged language file has each form its language gives whole numbers, with the count in it.
/// </summary>
public sealed class CountTextFormsTests
{
    /// <summary>
    /// Resolved against the directory the tests run from, not the current directory, so the result
    /// does not depend on where the runner was started.
    /// </summary>
    private static readonly FolderFileSource Data = new(Path.Combine(AppContext.BaseDirectory, "Data"));

    /// <summary>
    /// Constants rather than static fields, because InlineData takes only compile-time values; the
    /// same short names also keep the table's rows readable.
    /// </summary>
    private const PluralCategory Zero = PluralCategory.Zero, One = PluralCategory.One, Two = PluralCategory.Two,
        Few = PluralCategory.Few, Many = PluralCategory.Many, Other = PluralCategory.Other;

    /// <summary>The categories whole numbers reach in each language, as the CLDR's plural tables list them (44.0).</summary>
    public static TheoryData<InterfaceLanguage, PluralCategory[]> Cldr => new()
    {
        { InterfaceLanguage.Afrikaans, [One, Other] }, { InterfaceLanguage.Arabic, [Zero, One, Two, Few, Many, Other] },
        { InterfaceLanguage.Basque, [One, Other] }, { InterfaceLanguage.Belarusian, [One, Few, Many] },
        { InterfaceLanguage.Bulgarian, [One, Other] }, { InterfaceLanguage.Catalan, [One, Many, Other] },
        { InterfaceLanguage.Czech, [One, Few, Other] }, { InterfaceLanguage.Danish, [One, Other] },
        { InterfaceLanguage.Dutch, [One, Other] }, { InterfaceLanguage.English, [One, Other] },
        { InterfaceLanguage.Estonian, [One, Other] }, { InterfaceLanguage.Faroese, [One, Other] },
        { InterfaceLanguage.Finnish, [One, Other] }, { InterfaceLanguage.French, [One, Many, Other] },
        { InterfaceLanguage.German, [One, Other] }, { InterfaceLanguage.Greek, [One, Other] },
        { InterfaceLanguage.Hebrew, [One, Two, Other] }, { InterfaceLanguage.Hungarian, [One, Other] },
        { InterfaceLanguage.Icelandic, [One, Other] }, { InterfaceLanguage.Indonesian, [Other] },
        { InterfaceLanguage.Italian, [One, Many, Other] }, { InterfaceLanguage.Japanese, [Other] },
        { InterfaceLanguage.Korean, [Other] }, { InterfaceLanguage.Latvian, [Zero, One, Other] },
        { InterfaceLanguage.Lithuanian, [One, Few, Other] }, { InterfaceLanguage.Norwegian, [One, Other] },
        { InterfaceLanguage.Polish, [One, Few, Many] }, { InterfaceLanguage.Portuguese, [One, Many, Other] },
        { InterfaceLanguage.Romanian, [One, Few, Other] }, { InterfaceLanguage.Russian, [One, Few, Many] },
        { InterfaceLanguage.SerboCroatian, [One, Few, Other] }, { InterfaceLanguage.Slovak, [One, Few, Other] },
        { InterfaceLanguage.Slovenian, [One, Two, Few, Other] }, { InterfaceLanguage.Spanish, [One, Many, Other] },
        { InterfaceLanguage.Swedish, [One, Other] }, { InterfaceLanguage.Thai, [Other] },
        { InterfaceLanguage.Turkish, [One, Other] }, { InterfaceLanguage.Ukrainian, [One, Few, Many] },
        { InterfaceLanguage.Vietnamese, [Other] }, { InterfaceLanguage.ChineseSimplified, [Other] },
        { InterfaceLanguage.Hindi, [One, Other] }, { InterfaceLanguage.ChineseHK, [Other] },
        { InterfaceLanguage.ChineseTW, [Other] }, { InterfaceLanguage.Croatian, [One, Few, Other] },
        { InterfaceLanguage.Malay, [Other] },
    };

    /// <summary>
    /// Guards the table itself: a language added to the packaged list without a row here would
    /// otherwise escape the category test below. The check runs one way only, so a row for a
    /// language that is not packaged does not fail it.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryPackagedLanguage()
    {
        // A theory row is an untyped object array, so the language in its first column has to be
        // cast back.
        var table = Cldr.Select(row => (InterfaceLanguage)row[0]).ToHashSet();
        Assert.All(LanguageSettings.Read(Data).Languages, l => Assert.Contains(l, table));
    }

    /// <summary>
    /// The comparison is by sequence, so CategoriesOf must return its categories in the order the
    /// rows use: Zero, One, Two, Few, Many, Other. The same set in another order fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cldr))]
    public void WholeNumbersReachExactlyTheCategoriesTheCldrLists(InterfaceLanguage language, PluralCategory[] expected) =>
        Assert.Equal(expected, PluralRules.CategoriesOf(language));

    /// <summary>
    /// Each row gives numbers that must be One and numbers that must be Other. French and Hindi
    /// count 0 as One, while English does not. Icelandic goes by the last digits: 21 and 101 end in
    /// 1 and are One, but 11 and 111 end in 11 and are Other.
    /// </summary>
    [Theory]
    [InlineData(InterfaceLanguage.English, new long[] { 1 }, new long[] { 0, 2, 11, 21, 101 })]
    [InlineData(InterfaceLanguage.French, new long[] { 0, 1 }, new long[] { 2, 21, 100 })]
    [InlineData(InterfaceLanguage.Hindi, new long[] { 0, 1 }, new long[] { 2, 5 })]
    [InlineData(InterfaceLanguage.Icelandic, new long[] { 1, 21, 101 }, new long[] { 0, 11, 111, 2 })]
    public void OneAndOtherFallWhereTheCldrExamplesPutThem(InterfaceLanguage language, long[] one, long[] other)
    {
        Assert.All(one, n => Assert.Equal(One, PluralRules.Category(language, n)));
        Assert.All(other, n => Assert.Equal(Other, PluralRules.Category(language, n)));
    }

    /// <summary>
    /// Numbers where a simpler rule would go wrong. In Russian the last digit decides unless the
    /// last two are 11 to 14: 21 is One and 22 is Few, yet 11 and 12 are Many. Polish keeps One for
    /// 1 alone, so 21 is Many. Arabic takes 103 as Few from its last two digits, but 102 is Other
    /// because Two is only the number 2; Slovenian does make 102 Two. Spanish reaches Many at
    /// 1,000,000 and drops back to Other one later.
    /// </summary>
    [Theory]
    [InlineData(InterfaceLanguage.Russian, 1, One)]
    [InlineData(InterfaceLanguage.Russian, 21, One)]
    [InlineData(InterfaceLanguage.Russian, 11, Many)]
    [InlineData(InterfaceLanguage.Russian, 22, Few)]
    [InlineData(InterfaceLanguage.Russian, 12, Many)]
    [InlineData(InterfaceLanguage.Russian, 299, Many)]
    [InlineData(InterfaceLanguage.Polish, 21, Many)]
    [InlineData(InterfaceLanguage.Polish, 22, Few)]
    [InlineData(InterfaceLanguage.Polish, 1, One)]
    [InlineData(InterfaceLanguage.Czech, 4, Few)]
    [InlineData(InterfaceLanguage.Czech, 22, Other)]
    [InlineData(InterfaceLanguage.Arabic, 0, Zero)]
    [InlineData(InterfaceLanguage.Arabic, 2, Two)]
    [InlineData(InterfaceLanguage.Arabic, 103, Few)]
    [InlineData(InterfaceLanguage.Arabic, 60, Many)]
    [InlineData(InterfaceLanguage.Arabic, 100, Other)]
    [InlineData(InterfaceLanguage.Arabic, 102, Other)]
    [InlineData(InterfaceLanguage.Slovenian, 102, Two)]
    [InlineData(InterfaceLanguage.Slovenian, 204, Few)]
    [InlineData(InterfaceLanguage.Slovenian, 5, Other)]
    [InlineData(InterfaceLanguage.Latvian, 10, Zero)]
    [InlineData(InterfaceLanguage.Latvian, 11, Zero)]
    [InlineData(InterfaceLanguage.Latvian, 21, One)]
    [InlineData(InterfaceLanguage.Lithuanian, 12, Other)]
    [InlineData(InterfaceLanguage.Lithuanian, 29, Few)]
    [InlineData(InterfaceLanguage.Romanian, 0, Few)]
    [InlineData(InterfaceLanguage.Romanian, 119, Few)]
    [InlineData(InterfaceLanguage.Romanian, 20, Other)]
    [InlineData(InterfaceLanguage.Croatian, 111, Other)]
    [InlineData(InterfaceLanguage.Croatian, 34, Few)]
    [InlineData(InterfaceLanguage.Hebrew, 2, Two)]
    [InlineData(InterfaceLanguage.Hebrew, 20, Other)]
    [InlineData(InterfaceLanguage.Spanish, 1_000_000, Many)]
    [InlineData(InterfaceLanguage.Spanish, 1_000_001, Other)]
    [InlineData(InterfaceLanguage.Japanese, 1, Other)]
    public void TheHardCasesFallWhereTheCldrPutsThem(InterfaceLanguage language, long n, PluralCategory expected) =>
        Assert.Equal(expected, PluralRules.Category(language, n));

    /// <summary>
    /// Walks every language, every count key and every category, and reports both gaps and surplus
    /// forms. A surplus form matters because its language never selects it for a whole number, so
    /// its text would never be shown.
    /// </summary>
    [Fact]
    public void EveryCountTextHasTheFormsItsLanguageNeedsInEveryFile()
    {
        LanguageSettings settings = LanguageSettings.Read(Data);
        // Pins the size of the list before the loop: with a shortened or empty list the loop would
        // check less, or nothing, and still pass. Adding a language means changing this number as
        // well as the table above.
        Assert.Equal(45, settings.Languages.Count);
        var missing = new List<string>();
        foreach (InterfaceLanguage language in settings.Languages)
        {
            Dictionary<string, string> map = LanguageFile.Parse(Data.Fetch(LanguageFile.PathOf(language)).Bytes!, language.ToString());
            IReadOnlyList<PluralCategory> needed = PluralRules.CategoriesOf(language);
            foreach (string key in CountTexts.Keys)
            {
                // The plain key is required in every file whatever the language's categories, and
                // its absence stops the test at once, unlike the gaps in the forms, which are
                // gathered.
                Assert.True(map.ContainsKey(key), $"{language}: {key}");
                foreach (PluralCategory c in Enum.GetValues<PluralCategory>())
                {
                    string form = PluralRules.KeyOf(key, c);
                    // Other is passed over for every language. Without this, Russian, whose whole
                    // numbers never reach Other, would be reported for any text stored under that
                    // form's key.
                    if (c == Other)
                    {
                        continue;
                    }

                    // A form counts as present only if its text also holds the {0} placeholder; a
                    // translation that spells out "one crown" is reported like a missing one,
                    // since the number would not appear.
                    if (needed.Contains(c) && !(map.TryGetValue(form, out string? text) && text.Contains("{0}", StringComparison.Ordinal)))
                    {
                        missing.Add($"{language}: {form}");
                    }
                    else if (!needed.Contains(c) && map.ContainsKey(form))
                    {
                        // Reached when the rules do not list the category but the file has its
                        // key, such as a Few form in English.
                        missing.Add($"{language}: {form} is a form {language} does not have");
                    }
                }
            }
        }

        // The gaps are collected and asserted on together, so one failing run names every form to
        // be mended in all the files.
        Assert.Empty(missing);
    }

    /// <summary>
    /// Covers the path from count to category to text. Russian shows three forms, for 1 (One), 3
    /// (Few) and 25 (Many); Japanese has only Other, so even 1 uses that form.
    /// </summary>
    [Theory]
    [InlineData(InterfaceLanguage.English, 1, "Win 1 daily crown")]
    [InlineData(InterfaceLanguage.English, 5, "Win 5 daily crowns")]
    [InlineData(InterfaceLanguage.Russian, 1, "Выиграйте 1 ежедневную корону")]
    [InlineData(InterfaceLanguage.Russian, 3, "Выиграйте 3 ежедневные короны")]
    [InlineData(InterfaceLanguage.Russian, 25, "Выиграйте 25 ежедневных корон")]
    [InlineData(InterfaceLanguage.German, 1, "Gewinne 1 Tageskrone")]
    [InlineData(InterfaceLanguage.Japanese, 1, "デイリー王冠を1個獲得")]
    public void TheManagerPicksTheFormForTheCount(InterfaceLanguage language, long count, string expected)
    {
        var stage = new Stage(new Engine.Timing.ManualClock(), new System.Numerics.Vector2(1080, 1920));
        LanguageManager lm = stage.Root.AddComponent(new LanguageManager { Files = Data, Settings = LanguageSettings.Read(Data) });
        lm.SwitchLanguage(language);
        lm.ReloadLanguage();
        // Loaded texts reach the manager during a frame of the stage, so the step must come
        // between the reload and the formatting.
        stage.Step();

        Assert.Equal(expected, lm.FormatCount(CountTexts.WinCrowns, count));
    }
}
