/*
 * Pins down the text forms and small helpers of Utility: dates kept as text, URL escaping, mail
 * links, caseless comparison and turning directions between nodes. The stage and the log come from
 * StoreFixture and are new for each test, so an assertion of exactly one error counts only what
 * that test caused. Mail links go to a RecordingOpener, either passed in directly or found through
 * the stage, and the test then reads which links would have been opened.
 */
using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

public sealed class UtilityTests : StoreFixture
{
    [Fact]
    public void DateIsSixPlainNumbersWithoutLeadingZeros()
    {
        Assert.Equal("2026 1 5 7 3 9", Utility.DateToText(new DateTime(2026, 1, 5, 7, 3, 9)));
        // The 999 milliseconds are cut off, not rounded; rounding up would give the first second
        // of 2028.
        Assert.Equal("2027 12 31 23 59 59", Utility.DateToText(new DateTime(2027, 12, 31, 23, 59, 59, 999)));
    }

    /// <summary>
    /// Some of these cultures use another calendar by default: under th-TH, a date formatted by
    /// culture would show 2026 as 2569. The first and last years test the ends of the DateTime
    /// range.
    /// </summary>
    [Theory]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void DateRoundTripsToTheSecondUnderAnyCulture(string culture)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            foreach (DateTime d in new[] { new DateTime(2026, 12, 23, 14, 5, 0), new DateTime(1, 1, 1, 0, 0, 0), new DateTime(9999, 12, 31, 23, 59, 59) })
            {
                string s = Utility.DateToText(d);
                // The pattern accepts ASCII digits only, with one space between numbers and none
                // at the ends.
                Assert.Matches("^[0-9]+( [0-9]+){5}$", s);
                Assert.Equal(d, Utility.TextToDate(s));
            }
        }
        finally
        {
            // Put back even when an assertion fails, so later tests on this thread don't run under
            // the wrong culture.
            CultureInfo.CurrentCulture = before;
        }

        // The year 1 date equals DateTime.MinValue, which is also what an unreadable text gives.
        // The comparison above can't tell the two apart; the empty log can.
        Assert.Empty(LogSink.Errors);
    }

    /// <summary>
    /// The rows cover too few and too many numbers, stray spaces, values out of range such as month
    /// 13, 30 February and hour 24, a minus sign, and other formats.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2026 1 5 7 3")]
    [InlineData("2026 1 5 7 3 9 1")]
    [InlineData("2026  1 5 7 3 9")]
    [InlineData("2026 1 5 7 3 9 ")]
    [InlineData("2026 13 5 7 3 9")]
    [InlineData("2026 2 30 7 3 9")]
    [InlineData("2026 1 5 24 0 0")]
    [InlineData("-1 1 1 1 1 1")]
    [InlineData("a b c d e f")]
    [InlineData("2026/1/5 7:03:09")]
    public void UnreadableDateIsLoggedAndReadsAsMinValue(string stored)
    {
        Assert.False(Utility.TryTextToDate(stored, out _));
        Assert.Equal(DateTime.MinValue, Utility.TextToDate(stored));
        // Two calls were made but one error is expected, so only one of them may log.
        Assert.Single(LogSink.Errors);
    }

    /// <summary>
    /// A space becomes %20 and never a plus, while a real plus becomes %2B. Other characters are
    /// escaped by their UTF-8 bytes, so é gives the two bytes C3 and A9. Null is treated as empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("Threadwell Support", "Threadwell%20Support")]
    [InlineData("Edit My Suggestion", "Edit%20My%20Suggestion")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("x&y=z?#", "x%26y%3Dz%3F%23")]
    [InlineData("50% off/now", "50%25%20off%2Fnow")]
    [InlineData("é日", "%C3%A9%E6%97%A5")]
    [InlineData("line\nbreak", "line%0Abreak")]
    [InlineData("plain-text_1.2", "plain-text_1.2")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void EscapeUrlWritesSpacesAsPercent20(string? input, string expected)
    {
        Assert.Equal(expected, Utility.EscapeUrl(input));
    }

    [Fact]
    public void EmailToOpensOneMailDraftThroughTheStagesOpener()
    {
        var opener = new RecordingOpener();
        Stage.SetService<IUrlOpener>(opener);

        Assert.True(Utility.EmailTo(Stage, "help@example.com", "Threadwell Support", "Edit My Suggestion"));

        // Subject and body are escaped but the address is written as it is. Comparing the whole
        // list also proves that just one link was opened.
        Assert.Equal(
            new[] { "mailto:help@example.com?subject=Threadwell%20Support&body=Edit%20My%20Suggestion" },
            opener.Opened);
    }

    /// <summary>
    /// In a mail link, ? and &amp; begin further fields, so an address containing them could add a
    /// copy recipient or a body. Such input is refused before the opener is called, with one error
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no-at-sign")]
    [InlineData("a@b.com?bcc=c@d.com")]
    [InlineData("a@b.com&body=x")]
    [InlineData("a b@c.com")]
    [InlineData("file:///etc/passwd@x")]
    [InlineData("a@b@c.com")]
    [InlineData("a@b.com\r\nBcc: c@d.com")]
    public void EmailToRefusesAnythingButAPlainAddress(string email)
    {
        var opener = new RecordingOpener();
        bool opened = Utility.EmailTo(opener, email, "s", "b");

        Assert.False(opened);
        Assert.Empty(opener.Opened);
        Assert.Single(LogSink.Errors);
    }

    [Fact]
    public void EmailToWithoutAnOpenerIsLoggedNotThrown()
    {
        // Nothing registered an IUrlOpener on this test's stage, so the lookup finds none and the
        // call returns false.
        Assert.False(Utility.EmailTo(Stage, "help@example.com", "s", "b"));
        Assert.Single(LogSink.Errors);
    }

    [Fact]
    public void StrCompareIgnoreCaseIsOrdinal()
    {
        Assert.True(Utility.EqualsIgnoreCase("Easy", "eASY"));
        Assert.False(Utility.EqualsIgnoreCase("Easy", "Eas"));
        Assert.True(Utility.EqualsIgnoreCase(null, null));
        Assert.False(Utility.EqualsIgnoreCase("i", "İ"));
    }

    [Fact]
    public void DirectionsTurnBetweenNodeSpacesIgnoringScaleAndPosition()
    {
        Node turned = Stage.Root.CreateChild("turned");
        turned.LocalEuler = new Vector3(0, 0, 90);
        turned.LocalScale = new Vector3(3, 3, 1);
        turned.LocalPosition = new Vector3(100, -40, 0);
        Node inner = turned.CreateChild("inner");
        inner.LocalEuler = new Vector3(0, 0, 90);
        Node flat = Stage.Root.CreateChild("flat");

        // A quarter turn about Z takes +X to +Y. Inner adds its own quarter to its parent's, so
        // from there +X ends as -X in flat, but as +Y in turned, where only inner's turn counts.
        // Going from flat to turned undoes the quarter. The scale of 3 and the offset leave no
        // trace in the results.
        AssertNear(new Vector3(0, 1, 0), Utility.TransformDirection(Vector3.UnitX, turned, flat));
        AssertNear(new Vector3(-1, 0, 0), Utility.TransformDirection(Vector3.UnitX, inner, flat));
        AssertNear(new Vector3(0, 1, 0), Utility.TransformDirection(Vector3.UnitX, inner, turned));
        AssertNear(Vector3.UnitX, Utility.TransformDirection(new Vector3(0, 1, 0), flat, turned));

        // Agrees with the nodes' own matrices once their scale is taken out.
        Vector3 byMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, inner.WorldMatrix));
        // TransformNormal leaves out the position and Normalize removes the factor of 3, so only
        // the rotation is compared.
        AssertNear(byMatrix, Utility.TransformDirection(Vector3.UnitX, inner, Stage.Root));
    }

    /// <summary>
    /// Quarter turns in floats leave tiny remainders where zeros belong, so exact equality would
    /// fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public void OpenUrl(string url) => Opened.Add(url);
    }
}
