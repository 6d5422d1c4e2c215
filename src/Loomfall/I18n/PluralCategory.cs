namespace Loomfall.I18n;

/// <summary>The plural categories of the Unicode CLDR: which form of a word goes with a number, per language.</summary>
public enum PluralCategory
{
    Zero,
    One,
    Two,
    Few,
    Many,
    Other,
}
