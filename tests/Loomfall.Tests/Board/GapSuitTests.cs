/*
 * Checks gap pictures on the live board against expectations worked out afresh from the slot ids.
 * Playing lays out Layouts.Taps with the option on or off, and AssertEveryGapShowsWhatItNeeds then
 * walks the slots and compares number, sprite and ShownGapSuit. The tests call it again after taps
 * and after RedrawGaps, so a gap left with an old picture fails.
 */
using Loomfall.Board;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>The gap-suit option: a gap after a card shows the one suit it needs beside its rank.</summary>
public sealed class GapSuitTests
{
    private static GameFixture Playing(bool on)
    {
        var f = new GameFixture(launches: 1, setup: d =>
        {
            d.SettingDifficulty = 1;
            d.SettingGapSuit = on;
        });
        f.ToPlay();
        f.LayOut(Layouts.Taps);
        f.Host.Advance(1);
        return f;
    }

    /// <summary>Every gap's picture, checked against the board's ids alone: the left card's suit and next rank, or the four-suit picture.</summary>
    private static void AssertEveryGapShowsWhatItNeeds(GameFixture f, bool on)
    {
        int[] slots = f.Slots();
        ICardArt art = f.Game.Art!;
        int faces = f.Data.SettingCardFront;
        int checkedSuits = 0;
        for (int slot = 0; slot < slots.Length; slot++)
        {
            if (!BoardIds.IsGap(slots[slot]))
            {
                continue;
            }

            Card gap = f.CardOf(slots[slot]);
            int col = slot % BoardIds.SlotsPerRow;
            // Slot 0 has no left neighbour: without the -1, slot 7 would be judged by the last
            // card of row 0.
            int left = col > 0 ? slots[slot - 1] : -1;
            bool afterCard = left >= 0 && !BoardIds.IsGap(left) && BoardIds.Rank(left) < 5;
            // In Layouts.Taps the gap after 20 (suit 1, rank 2) gives 3, a slot-0 gap gives 0, and
            // a gap after a rank 5 or another gap gives 6, as nothing can follow there.
            int number = col == 0 ? 0 : afterCard ? BoardIds.Rank(left) + 1 : 6;
            Assert.Equal(number, gap.Number);
            if (on && afterCard)
            {
                Engine.Ui.Sprite? wanted = art.GetGapFront(number, BoardIds.Suit(left));
                Assert.NotNull(wanted);
                Assert.Same(wanted, gap.Image.Sprite);
                Assert.Equal(BoardIds.Suit(left), gap.ShownGapSuit);
                checkedSuits++;
            }
            else
            {
                Assert.Same(art.GetCardFront(Card.GapSuit, number, faces), gap.Image.Sprite);
                Assert.Equal(-1, gap.ShownGapSuit);
            }
        }

        // Keeps the check from passing on a board where no gap follows a card.
        Assert.True(!on || checkedSuits > 0, "no gap after a card was looked at");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGapAfterACardShowsThatCardsSuitOnlyWithTheOptionOn(bool on)
    {
        using GameFixture f = Playing(on);
        AssertEveryGapShowsWhatItNeeds(f, on);

        // 8 leaves the gap after 25 and fills the one after 7; the gaps move and are drawn anew.
        f.Tap(8);
        f.Host.Advance(1);
        AssertEveryGapShowsWhatItNeeds(f, on);
        // 21 fills the gap after 20, so the gap in row 0 slot 4 now follows 21 and goes from 6 to
        // 4 of suit 1.
        f.Tap(21);
        f.Host.Advance(1);
        AssertEveryGapShowsWhatItNeeds(f, on);
    }

    [Fact]
    public void SwitchingTheOptionRedrawsTheGapsAtOnceAndEverySuitHasItsPicture()
    {
        using GameFixture f = Playing(on: false);
        f.Data.SettingGapSuit = true;
        f.Game.RedrawGaps();
        AssertEveryGapShowsWhatItNeeds(f, on: true);
        f.Data.SettingGapSuit = false;
        f.Game.RedrawGaps();
        AssertEveryGapShowsWhatItNeeds(f, on: false);

        ICardArt art = f.Game.Art!;
        var pictures = new HashSet<Engine.Ui.Sprite>();
        for (int rank = 1; rank <= 5; rank++)
        {
            for (int suit = 0; suit < 4; suit++)
            {
                // Add returns false for a sprite already in the set, so two gaps sharing a picture
                // fail here.
                Assert.True(pictures.Add(art.GetGapFront(rank, suit)!), $"gap {rank} of suit {suit}");
            }
        }

        // Ranks 0 and 6 name no single suit, and suits end at 3; outside those ranges the answer
        // is null.
        Assert.Null(art.GetGapFront(0, 0));
        Assert.Null(art.GetGapFront(6, 0));
        Assert.Null(art.GetGapFront(3, 4));
        Assert.Empty(f.LogSink.Errors);
    }
}
