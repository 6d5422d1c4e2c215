/*
 * Plays hints end to end on fixed board layouts: the manual round of gliding overlays, the idle
 * glow, and what happens when no card can move. Playing lays a board out and swaps in a counting
 * reshuffle button, PressHint taps the real hint button, and Watch or Shown reads the overlays
 * back from the card layer. Time passes only through the host's steps, so each test picks its
 * moment by advancing to just before or just after a limit. The nested service doubles record
 * calls and hold the state that the tests change.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Hints;
using Loomfall.PlayScreen;
using Loomfall.Tests.Hints;
using Loomfall.Ui;

namespace Loomfall.Tests.Scenario;

/// <summary>Hints and the stuck board, played through the bar's hint button, taps and idle time.</summary>
public sealed class HintScenarioTests
{
    private static readonly string[] ThreeCaptions = ["Hint 1 of 3", "Hint 2 of 3", "Hint 3 of 3"];

    /// <summary>
    /// Builds on the hint list's fixture and replaces the reshuffle service with a double, whose
    /// flag is overwritten by freeReshuffleUsed even when the caller passes its own. The closing
    /// StopHint restarts the idle wait, so a test can count its fifteen seconds from the return of
    /// this method.
    /// </summary>
    private static GameFixture Playing(int[] layout, bool freeReshuffleUsed = false, Reshuffle? reshuffle = null)
    {
        GameFixture f = HintListTests.Playing(layout);
        reshuffle ??= new Reshuffle();
        reshuffle.FreeReshuffleUsed = freeReshuffleUsed;
        f.Host.Stage.SetService<IReshuffleButton>(reshuffle);
        f.Game.StopHint();
        return f;
    }

    private static void PressHint(GameFixture f)
    {
        // A missing bar or button throws here, so a broken screen is not mistaken for a hint that
        // did nothing.
        ButtonBar bar = f.Host.UI.BottomBar ?? throw new InvalidOperationException("no play-screen bar");
        Node button = bar.Node.FindDeep(ButtonBar.HintName) ?? throw new InvalidOperationException("no hint button");
        f.Host.Input.Tap(button);
        // One frame lets the tap reach the button; callers rely on the hint having started when
        // this returns.
        f.Host.Step();
    }

    /// <summary>
    /// An overlay that is put away stays in the card layer as an inactive node, so only active ones
    /// count as shown.
    /// </summary>
    private static HintCard[] Shown(GameFixture f) =>
        [.. f.Game.CardLayer.Children.Where(n => n.Name == HintCard.NodeName && n.ActiveSelf).Select(n => n.GetComponent<HintCard>()!)];

    private static double Now(GameFixture f) => f.Host.Stage.Clock.Time;

    /// <summary>
    /// The cast holds only for a fixture made by this class's Playing; with the real button
    /// registered it would throw.
    /// </summary>
    private static Reshuffle ReshuffleOf(GameFixture f) => (Reshuffle)f.Host.Stage.GetService<IReshuffleButton>()!;

    /// <summary>Per caption shown: where its overlay was first and last seen, and the faces it showed.</summary>
    private static List<(string Caption, Vector3 First, Vector3 Last, Engine.Ui.Sprite? Face)> Watch(GameFixture f, double seconds)
    {
        var seen = new List<(string, Vector3, Vector3, Engine.Ui.Sprite?)>();
        // Measured on the stage's clock, which moves only with the steps below, so the result does
        // not depend on how fast the test runs.
        double end = Now(f) + seconds;
        while (Now(f) < end)
        {
            HintCard[] shown = Shown(f);
            Assert.True(shown.Length <= 1, "one overlay at a time");
            // A caption whose group is fully transparent counts as no caption, whatever text it
            // still holds.
            string caption = f.Game.CaptionGroup.Alpha > 0f ? f.Game.Caption.Content : string.Empty;
            if (shown.Length == 1 && caption.Length > 0)
            {
                Vector3 at = shown[0].Node.LocalPosition;
                // A new caption opens an entry, and the same caption in later frames only moves
                // its last position. The first position and the face stay those of the first
                // frame, so three hints give three entries however many frames each lasts.
                if (seen.Count == 0 || seen[^1].Item1 != caption)
                {
                    seen.Add((caption, at, at, shown[0].CardImage.Sprite));
                }
                else
                {
                    seen[^1] = (caption, seen[^1].Item2, at, seen[^1].Item4);
                }
            }

            // Stepping comes after sampling, so the frame the caller is already in is recorded
            // too; that is where the first overlay still stands on its card.
            f.Host.Step();
        }

        return seen;
    }

    // The last frame seen before an overlay is put away may still be a step short of its gap.
    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 4f, $"{what}: expected {expected}, was {actual}");

    [Fact]
    public void TheHintButtonShowsEveryMoveInTurnUnderACountingCaption()
    {
        using GameFixture f = Playing(HintListTests.ThreeHints);
        var ads = (HeadlessAdvertising)f.Platform.Ads;
        int[] before = f.Slots();
        PressHint(f);
        Assert.True(f.Game.IsHinting);
        // Three hints of one move time each, and half a second more so that the putting away is
        // covered as well.
        var seen = Watch(f, (GameTimings.Default.HintCardMoveTime * 3) + 0.5);

        Assert.Equal(ThreeCaptions, seen.Select(s => s.Caption));
        (int Card, int Row, int Col)[] moves = [(8, 0, 2), (15, 1, 3), (0, 3, 0)];
        // Each entry is a card with the row and column of the gap it fits: card 8 goes to row 0,
        // column 2. The order matters, since it is matched with the captions by index.
        for (int i = 0; i < moves.Length; i++)
        {
            Card card = f.CardOf(moves[i].Card);
            AssertNear(card.Row!.PositionOf(card), seen[i].First, "hint " + (i + 1) + " starts on its card");
            AssertNear(f.Game.SlotPosition(moves[i].Row, moves[i].Col), seen[i].Last, "hint " + (i + 1) + " ends on its gap");
            // The overlay must show the very sprite of the card it stands for, not just one that
            // looks alike.
            Assert.Same(card.Image.Sprite, seen[i].Face);
        }

        // After the last one everything is put away and the board is as it was.
        Assert.False(f.Game.IsHinting);
        Assert.Equal(0f, f.Game.CaptionGroup.Alpha);
        Assert.Equal(string.Empty, f.Game.Caption.Content);
        Assert.Empty(Shown(f));
        Assert.Equal(before, f.Slots());
        Assert.Equal(GameState.Playing, f.State);
        Assert.Equal([BoardSound.Hint], f.Sounds!.Played);
        // One press counts once in both counters although it showed three moves, and the line
        // below expects a single interstitial request for it.
        Assert.Equal((1, 1), (f.Game.HintCount, f.Game.HintSequencesShown));
        Assert.Equal(1, ads.InterstitialRequests);
        Assert.Empty(f.LogSink.Errors);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(2340, 1080)]
    public void TheCaptionStandsUnderTheBoardInsideTheWindow(int width, int height)
    {
        using var f = new GameFixture(launches: 1, screen: new Vector2(width, height), setup: d => d.SettingDifficulty = 1);
        f.ToPlay();
        f.LayOut(HintListTests.ThreeHints);
        f.Game.Hint();
        f.Host.Step();
        Node caption = f.Game.Caption.Node;
        Assert.Equal("Hint 1 of 3", f.Game.Caption.Content);
        Vector3 at = caption.WorldPosition;
        // Y grows upwards and row 0 is taken as the lowest row, so the board ends half a card's
        // height below the centre of its first slot.
        float boardBottom = f.Game.CardLayer.WorldPosition.Y + f.Game.SlotPosition(0, 0).Y - (f.Game.GetCardSize().Y / 2f);
        Assert.True(at.Y + (caption.Size.Y / 2f) <= boardBottom, $"caption top {at.Y + (caption.Size.Y / 2f)} over the board's bottom {boardBottom}");
        // World coordinates have their origin at the window's centre: in a window 1920 high the
        // lower edge is at -960.
        Assert.True(at.Y - (caption.Size.Y / 2f) >= -height / 2f, "caption below the window");
        Assert.InRange(at.X, -width / 2f, width / 2f);
    }

    [Fact]
    public void PressingHintAgainStartsTheRoundOverAndReusesTheOverlay()
    {
        using GameFixture f = Playing(HintListTests.ThreeHints);
        PressHint(f);
        // One and a half move times: the first hint is over and the second is half way.
        f.Host.Advance(GameTimings.Default.HintCardMoveTime * 1.5);
        Assert.Equal("Hint 2 of 3", f.Game.Caption.Content);
        PressHint(f);
        // Watching for a full round proves that the second press began again at the first hint and
        // did not carry on from the second.
        var seen = Watch(f, (GameTimings.Default.HintCardMoveTime * 3) + 0.5);
        Assert.Equal(ThreeCaptions, seen.Select(s => s.Caption));
        Assert.Equal((2, 2), (f.Game.HintCount, f.Game.HintSequencesShown));
        // Counts inactive children too, so a second overlay created and then hidden would fail
        // here.
        Assert.Single(f.Game.CardLayer.Children, n => n.Name == HintCard.NodeName);
        Assert.Equal([BoardSound.Hint, BoardSound.Hint], f.Sounds!.Played);
    }

    [Fact]
    public void AMoveEndsARunningHintAndTheNextPressHintsTheNewBoard()
    {
        using GameFixture f = Playing(HintListTests.ThreeHints);
        PressHint(f);
        f.Host.Advance(GameTimings.Default.HintCardMoveTime * 0.5);
        Assert.Single(Shown(f));
        // Card 8 is the first hint's card, and tapping it sends it to the gap the overlay was
        // gliding towards, row 0, column 2.
        f.Tap(8);

        // The grid position holds the row in Y and the column in X, hence the swapped order.
        Assert.Equal((0, 2), ((int)f.CardOf(8).GetGridPosition().Y, (int)f.CardOf(8).GetGridPosition().X));
        Assert.Empty(Shown(f));
        Assert.False(f.Game.IsHinting);
        Assert.Equal(0f, f.Game.CaptionGroup.Alpha);
        Assert.Equal(string.Empty, f.Game.Caption.Content);

        PressHint(f);
        // The list is worked out again for the changed board, so the count in the caption falls
        // from three to two.
        Assert.Equal(["Hint 1 of 2", "Hint 2 of 2"], Watch(f, (GameTimings.Default.HintCardMoveTime * 2) + 0.5).Select(s => s.Caption));
    }

    [Fact]
    public void HintsAreDroppedOutsidePlay()
    {
        // Pressed while the deal is still being dealt: the sound, and nothing else.
        using var f = new GameFixture(launches: 1);
        f.Sounds = new RecordingSounds();
        f.Host.Stage.SetService<IBoardSounds>(f.Sounds);
        // Catches the stretch where the game already calls itself playing but the controller has
        // not yet opened play.
        Assert.True(f.Host.StepUntil(() => f.Game.Playing && f.State != GameState.Playing, 600));
        // Read beforehand because only the difference matters: starting up may have made requests
        // of its own.
        int requests = ((HeadlessAdvertising)f.Platform.Ads).InterstitialRequests;
        f.Game.Hint();
        f.Host.Step();
        Assert.Equal([BoardSound.Hint], f.Sounds.Played);
        Assert.Equal(0, f.Game.HintCount);
        Assert.False(f.Game.IsHinting);
        Assert.Empty(Shown(f));
        Assert.Equal(requests, ((HeadlessAdvertising)f.Platform.Ads).InterstitialRequests);

        // A round under way stops at its next hint once play is left.
        f.ToPlay();
        f.LayOut(HintListTests.ThreeHints);
        f.Game.Hint();
        f.Host.Advance(GameTimings.Default.HintCardMoveTime * 0.5);
        f.Game.CanPlay = false;
        f.Host.Advance(GameTimings.Default.HintCardMoveTime * 3);
        Assert.False(f.Game.IsHinting);
        Assert.Empty(Shown(f));
        Assert.Equal(string.Empty, f.Game.Caption.Content);
    }

    [Fact]
    public void AfterFifteenIdleSecondsEachMovableCardGlowsThreeTimesInTurnAndTheWaitStartsAgain()
    {
        using GameFixture f = Playing(HintListTests.ThreeHints);
        // Just short of the fifteen seconds, so nothing may glow yet.
        f.Host.Advance(14.8);
        Assert.Empty(Shown(f));

        int[] order = [8, 15, 0];
        for (int round = 0; round < 2; round++)
        {
            // Tops the idle timer up to 15.2 seconds from wherever it stands: about 0.4 in the
            // first round, about 1.2 in the second. A fixed advance would let the error of one
            // round run into the next.
            f.Host.Advance(15.2 - f.Game.AutoHintTimer);
            foreach (int id in order)
            {
                HintCard glow = Assert.Single(Shown(f));
                Card card = f.CardOf(id);
                AssertNear(card.Row!.PositionOf(card), glow.Node.LocalPosition, "glow over card " + id);
                Assert.Same(card.Image.Sprite, glow.CardImage.Sprite);

                // Three glows: the strip's alpha peaks three times over six seconds, then the next card.
                int peaks = 0;
                // Set above 0.95 and cleared below 0.05, with anything between leaving it as it
                // was. A peak that lasts several frames is therefore counted once, and the alpha
                // has to fall almost to zero before the next one counts.
                bool high = false;
                // Samples 5.5 of the card's six seconds; the half second after the loop completes
                // them and leads to the next card.
                double end = Now(f) + 5.5;
                while (Now(f) < end)
                {
                    float a = glow.LightImage.Color.A;
                    if (!high && a > 0.95f)
                    {
                        peaks++;
                    }

                    high = a > 0.95f ? true : a < 0.05f ? false : high;
                    Assert.Single(Shown(f));
                    f.Host.Step();
                }

                Assert.Equal(3, peaks);
                f.Host.Advance(0.5);
            }

            // The pass is over: no glow, and a new fifteen-second wait is running.
            Assert.Empty(Shown(f));
            Assert.InRange(f.Game.AutoHintTimer, 0f, 1f);
            // Stops at 14 seconds, still inside the new wait, which also leaves the next round a
            // known place to start from.
            f.Host.Advance(14.0 - f.Game.AutoHintTimer);
            Assert.Empty(Shown(f));
        }

        Assert.Equal(GameState.Playing, f.State);
        // Idle glows are silent, unlike a pressed hint, which plays its sound.
        Assert.Empty(f.Sounds!.Played);
    }

    [Theory]
    [InlineData("table")]
    [InlineData("move")]
    [InlineData("button")]
    public void ATouchOrAMoveStopsTheGlowAndRestartsTheIdleWait(string how)
    {
        using GameFixture f = Playing(HintListTests.ThreeHints);
        // One second past the wait, so the first card's glow is under way when it is interrupted.
        f.Host.Advance(16);
        Assert.Single(Shown(f));
        switch (how)
        {
            case "table":
                Vector2 p = TablePoint(f);
                // The point was found in canvas coordinates, while a tap takes window coordinates.
                f.Host.Input.Tap(f.Host.Input.CanvasToWindow(p));
                f.Host.Step();
                break;
            case "move":
                f.Tap(15);
                break;
            default:
                PressHint(f); // a bar button stops it first; hint then starts a manual round
                break;
        }

        Assert.Empty(f.Game.AutoHintActions);
        Assert.InRange(f.Game.AutoHintTimer, 0f, 1f);
        // The press replaces the glow with a manual round, so an overlay is rightly on screen and
        // the idle checks below do not apply.
        if (how == "button")
        {
            Assert.True(f.Game.IsHinting);
            return;
        }

        Assert.Empty(Shown(f));
        // 14 seconds on the timer must still show nothing; the 1.5 added afterwards make 15.5 and
        // bring the glow back. Together they show that the wait began again from zero.
        f.Host.Advance(14.0 - f.Game.AutoHintTimer);
        Assert.Empty(Shown(f));
        f.Host.Advance(1.5);
        Assert.Single(Shown(f));
    }

    [Fact]
    public void InterruptedGlidesAndBlinksLeaveTheGlowStripWhereItRests()
    {
        using GameFixture f = Playing(HintListTests.ThreeHints);
        f.Host.Advance(16);
        HintCard overlay = Assert.Single(Shown(f));
        // Taken in the middle of a blink, which changes the strip's alpha but not its place, so it
        // serves as the resting position.
        Vector3 rest = overlay.LightImage.Node.LocalPosition;
        for (int i = 0; i < 3; i++)
        {
            f.Game.StopHint(); // a blink cut short
            // Half a second past a full wait, so each pass finds a new blink running and the next
            // StopHint has something to cut short.
            f.Host.Advance(15.5);
            Assert.Same(overlay, Assert.Single(Shown(f)));
            Assert.Equal(rest, overlay.LightImage.Node.LocalPosition);
        }

        PressHint(f);
        // A glide lifts the strip above its resting place. Stopping it part way must put the strip
        // back, or the next blink would start from the raised position.
        Assert.True(overlay.LightImage.Node.LocalPosition.Y > rest.Y, "raised while it glides");
        f.Game.StopHint(); // a glide cut short
        f.Host.Advance(15.5);
        Assert.Equal(rest, Assert.Single(Shown(f)).LightImage.Node.LocalPosition);
    }

    /// <summary>
    /// Each case has one reason to hold the timer: the setting is off with no panel open, or the
    /// setting is on behind an open panel.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheIdleTimerStandsStillWithAutomaticHintsOffOrAPanelOpen(bool autoHints, bool panel)
    {
        using GameFixture f = Playing(HintListTests.ThreeHints);
        f.Data.SettingAutoHint = autoHints;
        if (panel)
        {
            f.Host.UI.Open(PanelId.Statistics);
            Assert.True(f.Host.UI.IsWindowShown);
        }

        f.Host.Advance(30);
        Assert.Empty(Shown(f));
        // Thirty seconds would be two full waits; the timer must not have gained even a fraction
        // of one.
        Assert.Equal(0f, f.Game.AutoHintTimer);
    }

    [Fact]
    public void AStuckBoardWithTheFreeReshuffleLeftPointsAtTheReshuffleOnRequestAndAfterEachIdleWait()
    {
        using GameFixture f = Playing(HintListTests.Stuck);
        Reshuffle r = ReshuffleOf(f);
        PressHint(f);
        Assert.Equal(1, r.Pulses);
        Assert.True(f.Game.PointingAtReshuffle);

        // Said in words as well, not only by the button's pulse.
        Assert.Equal("No card can move. Try the free reshuffle!", f.Host.UI.CurrentMessage);
        Assert.False(f.Game.IsHinting);
        Assert.Empty(f.Host.UI.Stack);
        // The count is 99 as long as no stuck dialog has opened and becomes 100 with the first, so
        // 99 here means the pulse was not counted as a dialog.
        Assert.Equal(99, f.Data.StuckDialogsSinceMagicButtonShown);
        Assert.Equal(1, f.Game.HintCount);

        // Every further wait of fifteen seconds adds exactly one pulse, since the timer starts
        // again after pointing.
        f.Host.Advance(15.2);
        Assert.Equal(2, r.Pulses);
        f.Host.Advance(15.2);
        Assert.Equal(3, r.Pulses);
        Assert.Empty(Shown(f));
        Assert.Empty(f.Host.UI.Stack);
    }

    [Fact]
    public void OnTheRealReshuffleButtonAStuckBoardPulsesItWhileFreeAndOffersANewDealOnceUsed()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        ReshuffleButton button = f.Host.Reshuffle;
        var tweens = f.Host.Stage.GetService<Loomfall.Engine.Tweening.TweenEngine>()!;
        Assert.True(button.HasFreeReshuffle);
        PressHint(f);
        Assert.True(tweens.IsPlaying(ReshuffleButton.TipTag));
        Assert.True(f.Game.PointingAtReshuffle);
        Assert.Empty(f.Host.UI.Stack);

        // By ten seconds the pulse has ended by itself and the pointing state has gone with it.
        // Six more make sixteen since the press, just past the next idle wait.
        f.Host.Advance(10);
        Assert.False(tweens.IsPlaying(ReshuffleButton.TipTag));
        Assert.False(f.Game.PointingAtReshuffle);
        f.Host.Advance(6);
        Assert.True(tweens.IsPlaying(ReshuffleButton.TipTag), "pulses again after fifteen idle seconds");

        button.ShowPaidLabel(); // the free reshuffle of this deal is spent
        PressHint(f);
        Assert.Equal(PanelId.NoMoves, f.Host.UI.GetTop());
        Assert.Equal(100, f.Data.StuckDialogsSinceMagicButtonShown);
    }

    [Fact]
    public void AStuckBoardWithTheFreeReshuffleUsedOffersANewDealOnRequestAndCountsIt()
    {
        using GameFixture f = Playing(HintListTests.Stuck, freeReshuffleUsed: true);
        Reshuffle r = ReshuffleOf(f);

        // Idle time alone does nothing here: no hint, nothing to point at, so the timer parks.
        f.Host.Advance(40);
        // The timer rests on its done value and does not start over, so forty idle seconds bring
        // no dialog.
        Assert.Equal(Game.AutoHintDone, f.Game.AutoHintTimer);
        Assert.Empty(f.Host.UI.Stack);

        PressHint(f);
        Assert.False(f.Game.PointingAtReshuffle);
        Assert.Equal(0, r.Pulses);
        Assert.Equal(100, f.Data.StuckDialogsSinceMagicButtonShown);
        Assert.Equal(PanelId.NoMoves, f.Host.UI.GetTop());
        // This sound belongs to the dialog that follows a move; one the player asks for opens
        // without it.
        Assert.DoesNotContain(BoardSound.DeadGame, f.Sounds!.Played);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)] // the win sequence holds the check off
    [InlineData(false, true, false)] // the free reshuffle is still there
    public void AMoveThatLeavesTheBoardStuckOffersANewDealAfterThreeMoveTimes(bool reshuffleUsed, bool check, bool offered)
    {
        using GameFixture f = Playing(HintListTests.OneFromStuck, freeReshuffleUsed: reshuffleUsed);
        // Set before the tap, since the stuck check that follows the move depends on it.
        f.Controller.MayOfferNewDeal = check;
        // Tapped through the input and not through the fixture's Tap, which would run on until
        // play is open and skip the frames timed below.
        f.Host.Input.Tap(f.CardOf(17).Node);
        double? reached = null;
        double? opened = null;
        // Three seconds are watched in every case, so that a dialog which must not open has had
        // time to do so.
        double end = Now(f) + 3;
        while (Now(f) < end)
        {
            f.Host.Step();
            // Both variables keep the time of the first frame in which their condition held; later
            // frames leave them alone.
            reached ??= f.Controller.History.Contains(GameState.Scoring) ? Now(f) : null;
            opened ??= f.Host.UI.Stack.Count > 0 ? Now(f) : null;
        }

        Assert.NotNull(reached);
        // The board is stuck in all three cases, so the two flags alone decide whether the dialog
        // is offered.
        Assert.True(f.Game.IsStuck());
        Assert.Equal(offered, opened != null);
        Assert.Equal(offered, f.Sounds!.Played.Contains(BoardSound.DeadGame));
        Assert.Equal(offered ? 100 : 99, f.Data.StuckDialogsSinceMagicButtonShown);
        if (offered)
        {
            Assert.Equal(PanelId.NoMoves, f.Host.UI.GetTop());
            // Both times are read once per frame, so the gap may be off by a frame at either end;
            // two frames are allowed each way around three move times.
            Assert.InRange(opened!.Value - reached!.Value, (3 * GameTimings.Default.CardMoveTime) - (2 * GameFixture.Frame), (3 * GameTimings.Default.CardMoveTime) + (2 * GameFixture.Frame));
        }
    }

    [Fact]
    public void AHintOnABoardJustLeftStuckOpensTheDialogOnceNotAgainWhenTheWatchEnds()
    {
        using GameFixture f = Playing(HintListTests.OneFromStuck, freeReshuffleUsed: true);
        f.Host.Input.Tap(f.CardOf(17).Node);
        f.Host.Step();
        // Waits until scoring is over and play is open again, while the watch that would open the
        // dialog by itself is still running.
        Assert.True(f.Host.StepUntil(() => f.State == GameState.Playing && f.Controller.History.Contains(GameState.Scoring), 120));
        PressHint(f);
        Assert.Equal(PanelId.NoMoves, f.Host.UI.GetTop());
        // Six move times, twice the length of the watch, so a second dialog would have appeared by
        // now.
        f.Host.Advance(3 * GameTimings.Default.CardMoveTime * 2);
        Assert.Single(f.Host.UI.Stack);
        Assert.Equal(100, f.Data.StuckDialogsSinceMagicButtonShown);
    }

    [Fact]
    public void AHintAskedForWhileAFullScreenAdvertisementShowsFollowsWhenItClosesUnlessDropped()
    {
        using GameFixture f = Playing(HintListTests.ThreeHints);
        var ads = new ShowingAds();
        f.Host.Stage.SetService<IAdvertising>(ads);
        // The screen's check reads the double's flag, so opening and closing the advertisement
        // takes effect at once.
        f.Host.UI.IsFullScreenAdShowing = () => ads.Open;

        PressHint(f);
        f.Host.Advance(0.5);
        // The press is remembered, not lost: no overlay shows until the advertisement has gone.
        Assert.True(f.Game.HintPending);
        Assert.Empty(Shown(f));
        ads.Open = false;
        // The waiting hint is taken up by the frames after closing, not by the closing itself.
        f.Host.Step();
        f.Host.Step();
        Assert.False(f.Game.HintPending);
        Assert.Equal("Hint 1 of 3", f.Game.Caption.Content);
        f.Host.Advance(3);

        ads.Open = true;
        PressHint(f);
        // Dropped while the advertisement is still open, so there must be nothing left to follow
        // when it closes.
        f.Game.CancelPendingHint();
        ads.Open = false;
        f.Host.Advance(1);
        Assert.Empty(Shown(f));
        Assert.False(f.Game.IsHinting);
        // One request for each press, the dropped hint's included.
        Assert.Equal(2, ads.Interstitials);
    }

    // A point on the table away from every card and bar.
    private static Vector2 TablePoint(GameFixture f)
    {
        // Searches down the middle of the canvas in steps of 10, from -300 to just above -900. It
        // takes the first point whose topmost hit belongs to the play background, so the result
        // fits whatever layout is on screen.
        for (float y = -300f; y > -900f; y -= 10f)
        {
            Node? hit = f.Host.Input.Raycast(new Vector2(0f, y));
            if (hit != null && hit.GetComponentInParent<Loomfall.Themes.PlayBackground>() != null)
            {
                return new Vector2(0f, y);
            }
        }

        // Fails loudly, since a tap on a card or bar would test something other than a touch on
        // the table.
        throw new InvalidOperationException("no bare table below the board");
    }

    /// <summary>The reshuffle button as the hints see it: its label, and how often it was made to pulse.</summary>
    private sealed class Reshuffle : IReshuffleButton
    {
        public bool FreeReshuffleUsed { get; set; }

        public bool IsReshuffling => false;

        public int Pulses { get; private set; }

        /// <summary>
        /// Only counts; no tween runs, so the tests read how often the hints asked for a pulse.
        /// </summary>
        public void PulseTip() => Pulses++;

        /// <summary>
        /// The label calls leave FreeReshuffleUsed untouched, so it keeps the value the test gave
        /// it.
        /// </summary>
        public void ShowFreeLabel()
        {
        }

        public void ShowPaidLabel()
        {
        }

        public void DisableButton()
        {
        }

        public void EnableButton()
        {
        }

        public void UpdateSize()
        {
        }

        public void UpdatePosition()
        {
        }
    }

    /// <summary>An advertising service whose interstitials do show, until the test closes them.</summary>
    private sealed class ShowingAds : IAdvertising
    {
        /// <summary>
        /// Turned on by ShowInterstitial and off only by a test, which lets the test choose the
        /// frame in which the advertisement closes.
        /// </summary>
        public bool Open { get; set; }

        public int Interstitials { get; private set; }

        public bool IsBannerShowing => false;

        public bool IsRewardedReady => false;

        public void ShowBanner()
        {
        }

        public void HideBanner()
        {
        }

        /// <summary>
        /// Returns true to report that an advertisement is on screen, which makes the hint wait.
        /// </summary>
        public bool ShowInterstitial()
        {
            Interstitials++;
            Open = true;
            return true;
        }

        /// <summary>
        /// Dismissed at once and without the reward, so a caller is never left waiting.
        /// </summary>
        public void ShowRewarded(Action onReward, Action onDismiss) => onDismiss();

        public void NotifyInternalLeave()
        {
        }
    }
}
