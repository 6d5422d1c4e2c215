namespace Loomfall.I18n;

/// <summary>
/// The CLDR cardinal plural rules of the interface languages, for whole numbers (every count the game shows is
/// one): "1 coin" but "2 coins"; Russian "1 монету", "3 монеты", "5 монет"; Arabic's six forms. A count text keeps its
/// key for the "other" form and has one more entry per other form its language uses, named
/// <c>key + "#" + category</c> in lower case (<see cref="KeyOf"/>).
/// </summary>
public static class PluralRules
{
    /// <summary>Separates a count text's key from the name of its form.</summary>
    public const char FormSeparator = '#';

    /// <summary>The key of a count text's <paramref name="category"/> form (the "other" form is the key itself).</summary>
    public static string KeyOf(string key, PluralCategory category)
    {
        ArgumentNullException.ThrowIfNull(key);
        return category == PluralCategory.Other ? key : key + FormSeparator + category.ToString().ToLowerInvariant();
    }

    /// <summary>The form that goes with the whole number <paramref name="n"/> in <paramref name="language"/>.</summary>
    public static PluralCategory Category(InterfaceLanguage language, long n)
    {
        n = Math.Abs(n);
        long n10 = n % 10, n100 = n % 100;
        switch (language)
        {
            case InterfaceLanguage.Chinese or InterfaceLanguage.ChineseSimplified or InterfaceLanguage.ChineseTraditional
                or InterfaceLanguage.ChineseHK or InterfaceLanguage.ChineseTW or InterfaceLanguage.Japanese
                or InterfaceLanguage.Korean or InterfaceLanguage.Thai or InterfaceLanguage.Vietnamese
                or InterfaceLanguage.Indonesian or InterfaceLanguage.Malay or InterfaceLanguage.Unknown:
                return PluralCategory.Other;

            case InterfaceLanguage.French or InterfaceLanguage.Portuguese:
                return n is 0 or 1 ? PluralCategory.One : Millions(n) ? PluralCategory.Many : PluralCategory.Other;

            case InterfaceLanguage.Spanish or InterfaceLanguage.Italian or InterfaceLanguage.Catalan:
                return n == 1 ? PluralCategory.One : Millions(n) ? PluralCategory.Many : PluralCategory.Other;

            case InterfaceLanguage.Hindi:
                return n is 0 or 1 ? PluralCategory.One : PluralCategory.Other;

            case InterfaceLanguage.Icelandic:
                return n10 == 1 && n100 != 11 ? PluralCategory.One : PluralCategory.Other;

            case InterfaceLanguage.Hebrew:
                return n == 1 ? PluralCategory.One : n == 2 ? PluralCategory.Two : PluralCategory.Other;

            case InterfaceLanguage.Arabic:
                return n switch
                {
                    0 => PluralCategory.Zero,
                    1 => PluralCategory.One,
                    2 => PluralCategory.Two,
                    _ when n100 is >= 3 and <= 10 => PluralCategory.Few,
                    _ when n100 is >= 11 and <= 99 => PluralCategory.Many,
                    _ => PluralCategory.Other,
                };

            case InterfaceLanguage.Russian or InterfaceLanguage.Ukrainian or InterfaceLanguage.Belarusian:
                return n10 == 1 && n100 != 11 ? PluralCategory.One
                    : n10 is >= 2 and <= 4 && n100 is not (>= 12 and <= 14) ? PluralCategory.Few
                    : PluralCategory.Many;

            case InterfaceLanguage.Polish:
                return n == 1 ? PluralCategory.One
                    : n10 is >= 2 and <= 4 && n100 is not (>= 12 and <= 14) ? PluralCategory.Few
                    : PluralCategory.Many;

            case InterfaceLanguage.Czech or InterfaceLanguage.Slovak:
                return n == 1 ? PluralCategory.One : n is >= 2 and <= 4 ? PluralCategory.Few : PluralCategory.Other;

            case InterfaceLanguage.SerboCroatian or InterfaceLanguage.Croatian:
                return n10 == 1 && n100 != 11 ? PluralCategory.One
                    : n10 is >= 2 and <= 4 && n100 is not (>= 12 and <= 14) ? PluralCategory.Few
                    : PluralCategory.Other;

            case InterfaceLanguage.Slovenian:
                return n100 switch
                {
                    1 => PluralCategory.One,
                    2 => PluralCategory.Two,
                    3 or 4 => PluralCategory.Few,
                    _ => PluralCategory.Other,
                };

            case InterfaceLanguage.Lithuanian:
                return n100 is >= 11 and <= 19 ? PluralCategory.Other
                    : n10 == 1 ? PluralCategory.One
                    : n10 >= 2 ? PluralCategory.Few
                    : PluralCategory.Other;

            case InterfaceLanguage.Latvian:
                return n10 == 0 || n100 is >= 11 and <= 19 ? PluralCategory.Zero
                    : n10 == 1 ? PluralCategory.One
                    : PluralCategory.Other;

            case InterfaceLanguage.Romanian:
                return n == 1 ? PluralCategory.One
                    : n == 0 || n100 is >= 1 and <= 19 ? PluralCategory.Few
                    : PluralCategory.Other;

            default:
                // Afrikaans, Basque, Bulgarian, Danish, Dutch, English, Estonian, Faroese, Finnish, German, Greek,
                // Hungarian, Norwegian, Swedish, Turkish: one for 1, other for every other number.
                return n == 1 ? PluralCategory.One : PluralCategory.Other;
        }
    }

    /// <summary>The forms whole numbers take in <paramref name="language"/>, in the order of the enumeration.</summary>
    public static IReadOnlyList<PluralCategory> CategoriesOf(InterfaceLanguage language)
    {
        var seen = new SortedSet<PluralCategory>();
        for (long n = 0; n <= 200; n++)
        {
            seen.Add(Category(language, n));
        }

        seen.Add(Category(language, 1_000_000));
        return [.. seen];
    }

    // A round million (1 000 000, 2 000 000 …) takes "de" in the Romance languages: "1 000 000 de pièces".
    private static bool Millions(long n) => n != 0 && n % 1_000_000 == 0;
}
