/*
 * Plays real sessions over a temporary data folder and checks what a later start finds there.
 * Session opens the preferences from disk and builds a fixture; Kill lets play time pass, waits
 * for the writer and copies the folder; Restart opens a new session on the newest copy. Kill must
 * therefore come before a Restart without an argument. Other tests edit the copied files between
 * those two steps, or quit at successive frames of start-up and put the original bytes back after
 * each try.
 */
using Loomfall.Board;
using Loomfall.Daily;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Testing;
using Loomfall.Tests.PlayScreen;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Store;

/// <summary>
/// What the player does is on disk within a second, with no pause or quit: a kill (here, the data folder copied as
/// the disk holds it, the first session never told) finds it at the next start. A quit during start-up keeps the
/// game in progress. The board and the counters are read back as a pair.
/// </summary>
public sealed class ProgressSaverTests : IDisposable
{
    private readonly TempFolder data = new("saver");
    /// <summary>
    /// One folder for each Kill, newest last. They are all kept until Dispose because sessions may
    /// still be open on them.
    /// </summary>
    private readonly List<TempFolder> kills = [];

    public void Dispose()
    {
        data.Dispose();
        kills.ForEach(k => k.Dispose());
    }

    /// <summary>The folder as the last kill left it.</summary>
    private TempFolder AfterKill => kills[^1];

    public static TheoryData<string> Changes => ["move", "undo", "reshuffle", "setting", "coins and a theme", "wands"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChangeIsOnDiskWithinASecondAndTheStartAfterAKillFindsIt(string change)
    {
        using GameFixture f = Session(launches: 1).ToPlay();
        // Looks for a movable card that fits a gap in any row, so that tapping it makes a real
        // move. First throws if the deal offers none.
        Card movable = f.Game.Rows.SelectMany(r => r.MovableCards).First(c => f.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g))));
        // The move is put on disk before the undo, so the undo has to replace a saved state.
        // Without this, a lost undo could look the same as a move that was never saved.
        if (change == "undo")
        {
            f.Tap(movable.Id);
            Kill(f, afterSeconds: 1);
        }

        // Taken after the undo case's first Kill, so the second that one lets pass is not charged
        // to the change under test.
        double started = f.Host.Stage.Clock.Time;
        switch (change)
        {
            case "move":
                f.Tap(movable.Id);
                break;
            case "undo":
                f.Controller.Undo();
                f.Settle();
                break;
            case "reshuffle":
                ReshuffleButtonTests.Reshuffle(f);
                break;
            case "setting":
                f.Data.SettingTapMove = false;
                break;
            case "coins and a theme":
                // The steps of a purchase in order: coins come in, the price is read and paid
                // while the background is still locked, and only then is it unlocked and chosen.
                // After the unlock the price reads 0, as the check after the restart shows.
                f.Controller.CoinsCount += 300;
                f.Controller.CoinsCount -= f.Data.GetResourcePrice(PreferenceKeys.LockBackground, 1);
                f.Data.UnlockResource(PreferenceKeys.LockBackground, 1);
                f.Data.SettingBackground = 1;
                break;
            // Takes "wands", the one name in Changes without a case of its own.
            default:
                f.Controller.MagicCount += 2;
                break;
        }

        // The expected values are read from the live session before the kill, so the restart is
        // compared with what the player saw.
        int[] board = f.Slots();
        (int moves, int score, int coins, int wands) = (f.Game.Moves, f.Game.Score, f.Data.CoinCount, f.Data.MagicCount);
        Assert.True(f.Host.Stage.Clock.Time - started < 1, "the change itself took a second of play");
        // Only the rest of the second is played. If the change took 0.3 seconds, 0.7 more pass,
        // which keeps the total at one second.
        Kill(f, afterSeconds: 1 - (f.Host.Stage.Clock.Time - started));

        using GameFixture again = Restart();
        // Passing through Restore proves the game was resumed and not dealt anew. The first
        // session is still open at this point and has not been told to quit.
        Assert.Contains(GameState.Restore, again.Controller.History);
        Assert.Equal(board, again.Slots());
        Assert.Equal((moves, score, coins, wands), (again.Game.Moves, again.Game.Score, again.Data.CoinCount, again.Data.MagicCount));
        switch (change)
        {
            case "undo":
                // The only move was taken back, so an entry left here would mean that the board
                // from before the undo was loaded.
                Assert.Empty(again.Game.UndoEntries);
                break;
            case "reshuffle":
                // Both the history and the button must remember the reshuffle: one board is
                // recorded and the label is the paid one.
                Assert.Single(again.Game.ReshuffleBoardsAfter);
                Assert.Equal(ReshuffleButton.PaidLabel, again.Host.Reshuffle.Label.Content);
                break;
            case "setting":
                Assert.False(again.Data.SettingTapMove);
                break;
            case "coins and a theme":
                // Price 0 shows that the unlock was kept, and background 1 that the choice was
                // kept with it.
                Assert.Equal((0, 1), (again.Data.GetResourcePrice(PreferenceKeys.LockBackground, 1), again.Data.SettingBackground));
                break;
        }

        Assert.DoesNotContain(again.LogSink.Errors, e => e.Contains("ReadJson", StringComparison.Ordinal));
    }

    [Fact]
    public void AWinIsKeptWithItsStatisticsDailyCrownAndRewardAndTheRewardIsPaidOnceWhetherCollectedOrNot()
    {
        int today = DailyData.DayNumber(DateTime.Today);
        using (GameFixture f = Session(launches: 1).ToPlay())
        {
            // The chosen date is set to today before ChooseDeal, so the crown to look for after
            // the restart is the one for today's day number.
            DailyData daily = f.Host.Daily;
            (daily.ChosenYear, daily.ChosenMonth, daily.ChosenDay) = (DateTime.Today.Year, DateTime.Today.Month, DateTime.Today.Day);
            f.Controller.NewDailyGame(daily.ChooseDeal());
            Autoplay play = Autoplay.Attach(f.Host.Stage);
            // The limit of 30000 ends a game that autoplay cannot win, and play.Reason then
            // explains the failure.
            Assert.True(f.Host.StepUntil(() => play.Won, 30000), play.Reason);

            // Killed two seconds after the win, before its screen paid anything.
            Kill(f, afterSeconds: 2);
        }

        using (GameFixture again = Restart())
        {
            // The win is recorded under one of two difficulties, and the sum is 1 whichever one
            // the deal had.
            Assert.Equal(1, again.Data.StatisticsByDifficulty[0].GamesWon + again.Data.StatisticsByDifficulty[1].GamesWon);
            Assert.True(again.Host.Daily.Contains(today), "the daily crown was lost");
            // The start itself pays the reward left owing by the kill: the coins equal exactly one
            // award and the debt is back to 0.
            Assert.Equal(UIWinPanelAward(again), again.Data.CoinCount);
            Assert.Equal(0, again.Data.WinRewardOwed);
            // A won game is over, so this start must not resume it.
            Assert.DoesNotContain(GameState.Restore, again.Controller.History);

            // The payment is kept too: the start after this one pays nothing more.
            Kill(again, afterSeconds: 1);
        }

        using GameFixture third = Restart();
        // If the payment had been saved without clearing the debt, this start would pay again and
        // show two awards.
        Assert.Equal(UIWinPanelAward(third), third.Data.CoinCount);
    }

    [Fact]
    public void ARewardCollectedOnTheWinScreenIsNotPaidAgainAtTheNextStart()
    {
        using (GameFixture f = Session(launches: 1).ToPlay())
        {
            // Autoplay must not leave after the win here, because the test closes the win screen
            // itself to collect the reward.
            Autoplay play = Autoplay.Attach(f.Host.Stage, exitOnWin: false);
            Assert.True(f.Host.StepUntil(() => play.Won, 30000), play.Reason);
            Assert.True(f.Host.StepUntil(() => f.Host.UI.GetTop() == Loomfall.Ui.PanelId.Win, 3000));
            f.Host.Advance(1.5);
            f.Host.Input.Tap(f.Host.Stage.Root.FindDeep(Loomfall.Win.WinPanel.CloseButtonName)!);
            Assert.True(f.Host.StepUntil(() => f.Host.UI.GetTop() == Loomfall.Ui.PanelId.NewGame, 3000));
            // Collected in the session itself, so the next start must find the coins and no debt.
            // A second payment would double the amount.
            Assert.Equal(UIWinPanelAward(f), f.Data.CoinCount);
            Kill(f, afterSeconds: 1);
        }

        using GameFixture again = Restart();
        Assert.Equal(UIWinPanelAward(again), again.Data.CoinCount);
    }

    [Fact]
    public void AQuitAtEveryFrameOfStartUpKeepsTheGameInProgressUntouched()
    {
        int[] board;
        using (GameFixture first = Session(launches: 1).ToPlay())
        {
            // One move makes the board differ from the fresh deal, so a new game cannot be
            // mistaken for the resumed one.
            first.Tap(first.Game.Rows.SelectMany(r => r.MovableCards).First(c => first.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g)))).Id);
            board = first.Slots();
            first.Host.Quit();
        }

        // The state every round starts from. It is read after the first session has quit, when the
        // game in progress is on disk.
        byte[][] files = Files();
        int playable;
        // A trial start that only measures how many frames pass before play begins.
        using (GameFixture probe = Session(launches: 2))
        {
            Assert.True(probe.Host.StepUntilState(GameState.Playing));
            playable = (int)probe.Host.Stage.Clock.FrameCount;
        }

        // The trial session may have written to the folder, so its traces are removed before the
        // first round.
        RestoreFiles(files);
        // Guards the loop below: with fewer than 2 frames it would hardly test start-up, and above
        // 600 it would run too many sessions, as each round opens two.
        Assert.InRange(playable, 2, 600);
        // Both ends are included: 0 quits before any step, and the last round quits on the frame
        // where play began.
        for (int frames = 0; frames <= playable; frames++)
        {
            using (GameFixture quitter = Session(launches: 2))
            {
                for (int i = 0; i < frames; i++)
                {
                    quitter.Host.Step();
                }

                // With no state yet, or still in Init, the saved game has not been taken up, so a
                // quit has nothing to write and the files must keep their bytes. Later quits may
                // write, and only the resumed game is checked.
                bool restored = quitter.Controller.CurrentState is not (null or GameState.Init);
                quitter.Host.Quit();
                if (!restored)
                {
                    // Pairs the files by their place in Names and compares them byte for byte.
                    Assert.True(files.Zip(Files()).All(p => p.First.AsSpan().SequenceEqual(p.Second)), $"a quit after {frames} frames of start-up wrote the saved files");
                }
            }

            // Opens the data folder itself, since this test makes no kill and there is no copy to
            // start from.
            using (GameFixture next = Restart(from: data.Path))
            {
                Assert.True(next.Data.HasSavedGame, $"a quit after {frames} frames lost the game in progress");
                Assert.Contains(GameState.Restore, next.Controller.History);
                Assert.Equal(board, next.Slots());
            }

            // The quitting session and the one after it may both have written, and the next frame
            // count needs the same starting point.
            RestoreFiles(files);
        }
    }

    [Fact]
    public void ABoardFromASaveThatNeverReachedThePreferencesGivesWayToItsPreviousCopy()
    {
        int[] board;
        int moves;
        using (GameFixture f = Session(launches: 1).ToPlay())
        {
            f.Tap(f.Game.Rows.SelectMany(r => r.MovableCards).First(c => f.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g)))).Id);
            Kill(f, afterSeconds: 1);
            board = f.Slots();
            moves = f.Game.Moves;
        }

        // A later save was cut short after the board: a newer number, another board, and the preferences not yet told.
        string path = Path.Combine(AfterKill.Path, SavedGameFile.FileName);
        // The file is parsed twice to get two separate records, so editing the newer one leaves
        // the kept number as it was.
        StoreCard kept = SavedGameFile.Parse(File.ReadAllText(path), out _)!;
        StoreCard newer = SavedGameFile.Parse(File.ReadAllText(path), out _)!;
        newer.Generation = kept.Generation + 1;
        (newer.BoardCards[0], newer.BoardCards[1]) = (newer.BoardCards[1], newer.BoardCards[0]);
        // With its undo list emptied and two slots swapped, the newer record differs from the kept
        // one in board and history, and the assertions can tell which was resumed.
        newer.UndoPositions.Clear();
        // Written directly and not through SaveRecord, so the previous copy beside it stays as the
        // kill left it.
        File.WriteAllText(path, SavedGameFile.ToText(newer));

        using GameFixture again = Restart();
        Assert.Contains(GameState.Restore, again.Controller.History);
        Assert.Equal(board, again.Slots());
        Assert.Equal(moves, again.Game.Moves);
        // The one undo entry belongs to the move made before the kill, which the cut-short save no
        // longer holds.
        Assert.Single(again.Game.UndoEntries);
        Assert.Contains(again.LogSink.Errors, e => e.Contains("did not reach the preferences", StringComparison.Ordinal));
    }

    [Fact]
    public void ABoardOfNoSaveThePreferencesNameIsNotResumedAndThePlayerIsTold()
    {
        using (GameFixture f = Session(launches: 1).ToPlay())
        {
            f.Tap(f.Game.Rows.SelectMany(r => r.MovableCards).First(c => f.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g)))).Id);
            Kill(f, afterSeconds: 1);
        }

        string path = Path.Combine(AfterKill.Path, SavedGameFile.FileName);
        // Both copies stay readable and only their numbers change, so the refusal must come from
        // the disagreement with the preferences and not from damage.
        foreach ((string file, int offset) in new[] { (path, 2), (AtomicFileWriter.BackupPath(path), 1) })
        {
            StoreCard other = SavedGameFile.Parse(File.ReadAllText(file), out _)!;
            other.Generation += offset;
            File.WriteAllText(file, SavedGameFile.ToText(other));
        }

        using GameFixture again = Restart();
        Assert.DoesNotContain(GameState.Restore, again.Controller.History);
        // No moves and no Restore in the history mean that a new game was dealt.
        Assert.Equal(0, again.Game.Moves);
        Assert.Contains(again.LogSink.Errors, e => e.Contains("no saved game goes with the preferences", StringComparison.Ordinal));
        Assert.StartsWith("Saved game damaged beyond repair. New game started.", Toast(again), StringComparison.Ordinal);
    }

    [Fact]
    public void FilesFromBeforeTheNumberLoadUnchangedAndAreNotRewrittenUntilTheGameChanges()
    {
        using (GameFixture f = Session(launches: 1).ToPlay())
        {
            f.Tap(f.Game.Rows.SelectMany(r => r.MovableCards).First(c => f.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g)))).Id);
            Kill(f, afterSeconds: 1);
        }

        // The same game as an earlier version of the game kept it: no number in either file.
        PreferencesStore old = PreferencesStore.Open(Path.Combine(AfterKill.Path, AppFolders.PreferencesFileName));
        // Without this key the preferences name no save, which must be accepted as long as the
        // board file carries no number either.
        old.DeleteKey(PreferenceKeys.SavedGameGeneration);
        Assert.True(old.Save());
        string path = Path.Combine(AfterKill.Path, SavedGameFile.FileName);
        StoreCard card = SavedGameFile.Parse(File.ReadAllText(path), out _)!;
        // Generation 0 stands for no number: the saved text then leaves the member out, as the
        // check on the bytes below confirms.
        card.Generation = 0;
        Assert.True(new SavedGameFile(AfterKill.Path).SaveRecord(card));
        byte[] before = File.ReadAllBytes(path);
        Assert.DoesNotContain("generation", System.Text.Encoding.UTF8.GetString(before));

        using GameFixture again = Restart();
        Assert.Contains(GameState.Restore, again.Controller.History);
        Assert.Equal(card.BoardCards, again.Slots());
        // Two seconds is longer than the one second within which a change reaches the disk, and
        // the flush waits for any write still pending. Equal bytes afterwards therefore mean that
        // nothing was written, not that it was late.
        again.Host.Advance(2);
        Assert.True(again.Host.Saver.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(again.LogSink.Errors);
    }

    private static int UIWinPanelAward(GameFixture f) => Loomfall.Win.WinPanel.AwardFor(f.Data.GameDifficulty);

    /// <summary>
    /// Inactive toasts are searched too, and the result is null when none of them holds a text.
    /// </summary>
    private static string? Toast(GameFixture f) =>
        f.Host.Stage.Root.GetComponentsInChildren<Loomfall.Ui.MessageToast>(includeInactive: true).Select(m => m.Current).FirstOrDefault(t => t != null);

    /// <summary>A session over the data folder, its preferences read from disk as a start reads them.</summary>
    private GameFixture Session(int launches, string? folder = null)
    {
        folder ??= data.Path;
        // Opened anew from the file each time, so nothing held in memory by an earlier session can
        // reach this one.
        PreferencesStore store = PreferencesStore.Open(Path.Combine(folder, AppFolders.PreferencesFileName));
        // Only preferences without a launch count are given one, along with the first launch
        // times. On a folder that already has a count, the launches argument changes nothing and
        // the stored number is passed on.
        if (launches > 0 && !store.HasKey(PreferenceKeys.LaunchCount))
        {
            var d = new DataManager(store) { LaunchCount = launches, LaunchCountV113 = launches };
            d.FirstLaunchTime = Utility.DateToText(DateTime.Now);
            d.FirstLaunchTimeV113 = d.FirstLaunchTime;
        }

        return new GameFixture(launches: store.GetInt(PreferenceKeys.LaunchCount), store: store, persistentPath: folder);
    }

    /// <summary>The next start, on the folder as the kill left it.</summary>
    private GameFixture Restart(string? from = null) => Session(launches: 2, folder: from ?? AfterKill.Path).ToPlay();

    /// <summary>
    /// Lets <paramref name="afterSeconds"/> of play pass, waits for what the game handed to its writer by then (a disk
    /// takes milliseconds), and copies the folder as it is: what a kill at that moment leaves.
    /// </summary>
    private void Kill(GameFixture f, double afterSeconds)
    {
        // Zero or less means that the change already used up its time, so no more play is added.
        if (afterSeconds > 0)
        {
            f.Host.Advance(afterSeconds);
        }

        // The writer gets up to ten seconds of real time, and a write still unfinished by then
        // fails the test.
        Assert.True(f.Host.Saver.Writer.Flush(TimeSpan.FromSeconds(10)));
        var copy = new TempFolder("saver-killed");
        kills.Add(copy);
        // Copies only the files directly in the folder, not those in subfolders.
        foreach (string file in Directory.GetFiles(f.PersistentPath))
        {
            File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// Follows the order of Names and throws if one of the four files is missing, so both previous
    /// copies must already exist.
    /// </summary>
    private byte[][] Files() => [.. Names.Select(n => File.ReadAllBytes(Path.Combine(data.Path, n)))];

    /// <summary>
    /// Expects the array that Files returned: contents are matched to names by position, and other
    /// files in the folder are left alone.
    /// </summary>
    private void RestoreFiles(byte[][] files)
    {
        foreach ((string name, byte[] bytes) in Names.Zip(files))
        {
            File.WriteAllBytes(Path.Combine(data.Path, name), bytes);
        }
    }

    /// <summary>
    /// The preferences and the saved game, each followed by its previous copy. Files and
    /// RestoreFiles both rely on this order.
    /// </summary>
    private static readonly string[] Names =
    [
        AppFolders.PreferencesFileName, AppFolders.PreferencesFileName + ".bak", SavedGameFile.FileName, SavedGameFile.FileName + ".bak",
    ];
}
