using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Store;

namespace Loomfall.Tests.Scenario;

public sealed class StartUpTests
{
    [Fact]
    public void SecondLaunchDealsALevelGameWithTheFlyInAndOpensPlay()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        Assert.Contains(GameState.Deal, f.Controller.History);
        Assert.DoesNotContain(GameState.FirstDeal, f.Controller.History);
        Assert.Equal(2, f.Data.LaunchCount);
        Assert.True(f.Game.Playing);
        Assert.True(f.Game.CanPlay);
        Assert.True(f.Game.FlipFinished);
        Assert.Empty(f.LogSink.Errors);
        foreach (BoardRow row in f.Game.Rows)
        {
            for (int k = 0; k < 7; k++)
            {
                Card c = row.Cards[k];
                Assert.True(c.IsFaceUp);
                Assert.True(Vector3.Distance(row.PositionOf(c), c.Node.LocalPosition) < 0.01f, $"card {c.Id} at {c.Node.LocalPosition}, slot {row.PositionOf(c)}");
            }
        }
    }

    [Fact]
    public void AGameLeftAtQuitIsRestoredAtTheNextLaunchWithoutTheFlyIn()
    {
        using var first = new GameFixture(launches: 1);
        first.ToPlay();
        Card moved = first.Game.Rows.SelectMany(r => r.MovableCards).First(c => first.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g))));
        first.Tap(moved.Id);
        Assert.Equal(1, first.Game.Moves);
        int[] board = first.Slots();
        int score = first.Game.Score;
        first.Host.Quit();
        Assert.True(first.Data.HasSavedGame);

        using var second = new GameFixture(launches: 2, store: first.Store, persistentPath: first.PersistentPath);
        second.ToPlay();
        Assert.Contains(GameState.Restore, second.Controller.History);
        Assert.DoesNotContain(GameState.Deal, second.Controller.History);
        Assert.Equal(board, second.Slots());
        Assert.Equal(1, second.Game.Moves);
        Assert.Equal(score, second.Game.Score);
        Assert.Single(second.Game.UndoEntries);
        foreach (BoardRow row in second.Game.Rows)
        {
            foreach (Card c in row.Cards)
            {
                Assert.True(c.IsFaceUp);
            }
        }
    }

    [Fact]
    public void ARestoredGameIsShownInItsSlotsFaceUpAtOnceAndTakesAnUndoTappedAtOnce()
    {
        // An easy game: its rank 0s stand outside the rows' lists until play opens, and must show their faces too.
        using var first = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 0);
        first.ToPlay();
        Card moved = first.Game.Rows.SelectMany(r => r.MovableCards).First(c => first.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g))));
        int[] before = first.Slots();
        first.Tap(moved.Id);
        first.Host.Quit();

        using var second = new GameFixture(launches: 2, store: first.Store, persistentPath: first.PersistentPath);
        Assert.True(second.Host.StepUntil(() => second.Controller.History.Contains(GameState.Restore)));

        // The frame the restore begins already shows the board as it was left, and play is open.
        Assert.Equal(GameState.Playing, second.State);
        Sprite? back = second.Game.Art!.GetCardBack(second.Data.SettingCardBack);
        foreach (BoardRow row in second.Game.Rows)
        {
            foreach (Card c in row.Cards)
            {
                Assert.True(c.IsFaceUp && !ReferenceEquals(c.Image.Sprite, back), $"card {c.Id} shows its back");
                Assert.True(Vector3.Distance(row.PositionOf(c), c.Node.LocalPosition) < 0.01f, $"card {c.Id} at {c.Node.LocalPosition}, slot {row.PositionOf(c)}");
                Assert.True(MathF.Abs(c.Node.LocalScale.X - 1f) < 0.001f, $"card {c.Id} is turning");
            }
        }

        Node undo = second.Host.UI.BottomBar!.Node.FindDeep("undo")!;
        second.Host.Input.Tap(undo);
        second.Settle();
        Assert.Equal(before, second.Slots());
        Assert.Empty(second.Game.UndoEntries);

        // The turn the deal would have played later does not come either.
        second.Host.Advance(1);
        Assert.All(second.Game.AllCards, c => Assert.True(MathF.Abs(c.Node.LocalScale.X - 1f) < 0.001f));
    }

    [Fact]
    public void WithNoSavedFileARestoreDealsALevelGameInsteadWithFreshCounters()
    {
        using var f = new GameFixture(launches: 1, setup: d =>
        {
            d.Store.SetInt(PreferenceKeys.HaveSavedGame, 1);
            d.Store.SetInt(PreferenceKeys.CurrentMoves, 37);
            d.Store.SetFloat(PreferenceKeys.CurrentTime, 754f);
        });
        f.ToPlay();
        Assert.DoesNotContain(GameState.Restore, f.Controller.History);
        Assert.Contains(GameState.Deal, f.Controller.History);
        Assert.True(Game.IsPermutation(f.Slots()));
        Assert.All(f.Game.Rows, r => Assert.Equal(7, r.Cards.Count));
        Assert.Equal(0, f.Game.Moves);
        Assert.True(f.Game.ElapsedTime < 5f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AGameFlagNoVersionWritesIsLoggedAndTheSoundSavedGameStillResumes(int flag)
    {
        using var first = new GameFixture(launches: 1);
        first.ToPlay();
        Card moved = first.Game.Rows.SelectMany(r => r.MovableCards).First(c => first.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g))));
        first.Tap(moved.Id);
        int[] board = first.Slots();
        first.Host.Quit();
        first.Store.SetInt(PreferenceKeys.HaveSavedGame, flag);
        byte[] bak = File.ReadAllBytes(Path.Combine(first.PersistentPath, SavedGameFile.FileName + ".bak"));

        using var second = new GameFixture(launches: 2, store: first.Store, persistentPath: first.PersistentPath);
        second.ToPlay();

        Assert.Contains(second.LogSink.Errors, e => e.Contains($"HAVE_DATA holds {flag}", StringComparison.Ordinal));
        Assert.Contains(GameState.Restore, second.Controller.History);
        Assert.Equal(board, second.Slots());
        Assert.Single(second.Game.UndoEntries);
        Assert.Equal(bak, File.ReadAllBytes(Path.Combine(first.PersistentPath, SavedGameFile.FileName + ".bak")));
    }

    [Fact]
    public void AGameFlagNoVersionWritesWithNoSavedGameDealsAnewAndSaysWhy()
    {
        using var f = new GameFixture(launches: 1, setup: d => d.Store.SetInt(PreferenceKeys.HaveSavedGame, 2));
        f.ToPlay();
        Assert.Contains(f.LogSink.Errors, e => e.Contains("HAVE_DATA holds 2", StringComparison.Ordinal));
        Assert.Contains(GameState.Deal, f.Controller.History);
        Assert.True(Game.IsPermutation(f.Slots()));
    }

    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void TheLaunchCountersStopAtTheirLargestValueInsteadOfWrapping(int before, int after)
    {
        using var f = new GameFixture(launches: before);
        f.ToPlay();
        Assert.Equal(after, f.Data.LaunchCount);
        Assert.Equal(after, f.Data.LaunchCountV113);
        Assert.DoesNotContain(GameState.FirstDeal, f.Controller.History);
    }
}
