/*
 * Pins down the text helpers of PreferenceKeys: joining pieces, filling placeholders and joining
 * numbers with a separator. Results must not depend on the current culture or on an argument that
 * calls the same helpers while it is being printed.
 */
using System.Globalization;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

public sealed class PreferenceKeysTests
{
    [Fact]
    public void FormatJoinsPiecesAndAppendFormatFillsPlaceholders()
    {
        Assert.Equal("zh-CN", PreferenceKeys.Format(["zh", "-", "CN"]));
        Assert.Equal("", PreferenceKeys.Format([]));
        Assert.Equal("3 of 7: a", PreferenceKeys.AppendFormat("{0} of {1}: {2}", [3, 7, "a"]));
        Assert.Equal("5\n12\n0", PreferenceKeys.Join([5, 12, 0], '\n'));
        Assert.Equal("", PreferenceKeys.Join([], '\n'));
    }

    [Fact]
    public void NumbersAreFormattedTheSameInEveryCulture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as "1,5", so formatting by the current culture would give "1,5 -3"
            // and fail.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.5 -3", PreferenceKeys.AppendFormat("{0} {1}", [1.5, -3]));
        }
        finally
        {
            // Restored even when the assertion fails, so later code on this thread does not run
            // under German rules.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AnArgumentThatFormatsItselfDoesNotSpoilTheOuterText()
    {
        var inner = new FormatsWhenPrinted();
        Assert.Equal("[en-GB] and [en-GB]", PreferenceKeys.AppendFormat("[{0}] and [{0}]", [inner]));
        Assert.Equal("a-b|c", PreferenceKeys.Format(["a-b", "|", "c"]));
    }

    private sealed class FormatsWhenPrinted
    {
        /// <summary>
        /// Calls Format while the outer AppendFormat is still at work, so any buffer shared between
        /// the two would show up as spoiled outer text.
        /// </summary>
        public override string ToString() => PreferenceKeys.Format(["en", "-", "GB"]);
    }
}
