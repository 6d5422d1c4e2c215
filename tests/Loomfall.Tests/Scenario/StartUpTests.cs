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
        Assert.Contains(GameState.InitSendCardState, f.Controller.History);
        Assert.DoesNotContain(GameState.FirstSendCardState, f.Controller.History);
        Assert.Equal(2, f.Data.LaunchCount);
        Assert.True(f.Game.Playing);
        Assert.True(f.Game.CanPlay);
        Assert.True(f.Game.flipover);
        Assert.Empty(f.LogSink.Errors);
        foreach (GameHeap row in f.Game.GHS)
        {
            for (int k = 0; k < 7; k++)
            {
                Card c = row.HeapAllCard[k];
                Assert.True(c.Front);
                Assert.True(Vector3.Distance(row.Pos(c), c.Node.LocalPosition) < 0.01f, $"card {c.id} at {c.Node.LocalPosition}, slot {row.Pos(c)}");
            }
        }
    }

    [Fact]
    public void AGameLeftAtQuitIsRestoredAtTheNextLaunchWithoutTheFlyIn()
    {
        using var first = new GameFixture(launches: 1);
        first.ToPlay();
        Card moved = first.Game.GHS.SelectMany(r => r.CanMove).First(c => first.Game.GHS.Any(r => r.WaitMove.Any(g => Game.Fits(c, g))));
        first.Tap(moved.id);
        Assert.Equal(1, first.Game.Moves);
        int[] board = first.Slots();
        int score = first.Game.Scores;
        first.Host.Quit();
        Assert.True(first.Data.HaveData);

        using var second = new GameFixture(launches: 2, store: first.Store, persistentPath: first.PersistentPath);
        second.ToPlay();
        Assert.Contains(GameState.DataSendCardState, second.Controller.History);
        Assert.DoesNotContain(GameState.InitSendCardState, second.Controller.History);
        Assert.Equal(board, second.Slots());
        Assert.Equal(1, second.Game.Moves);
        Assert.Equal(score, second.Game.Scores);
        Assert.Single(second.Game.undoStack);
        foreach (GameHeap row in second.Game.GHS)
        {
            foreach (Card c in row.HeapAllCard)
            {
                Assert.True(c.Front);
            }
        }
    }

    [Fact]
    public void ARestoredGameIsShownInItsSlotsFaceUpAtOnceAndTakesAnUndoTappedAtOnce()
    {
        // An easy game: its rank 0s stand outside the rows' lists until play opens, and must show their faces too.
        using var first = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 0);
        first.ToPlay();
        Card moved = first.Game.GHS.SelectMany(r => r.CanMove).First(c => first.Game.GHS.Any(r => r.WaitMove.Any(g => Game.Fits(c, g))));
        int[] before = first.Slots();
        first.Tap(moved.id);
        first.Host.Quit();

        using var second = new GameFixture(launches: 2, store: first.Store, persistentPath: first.PersistentPath);
        Assert.True(second.Host.StepUntil(() => second.Controller.History.Contains(GameState.DataSendCardState)));

        // The frame the restore begins already shows the board as it was left, and play is open.
        Assert.Equal(GameState.Player, second.State);
        Sprite? back = second.Game.Art!.GetCardBack(second.Data.SettingCardBack);
        foreach (GameHeap row in second.Game.GHS)
        {
            foreach (Card c in row.HeapAllCard)
            {
                Assert.True(c.Front && !ReferenceEquals(c.image.Sprite, back), $"card {c.id} shows its back");
                Assert.True(Vector3.Distance(row.Pos(c), c.Node.LocalPosition) < 0.01f, $"card {c.id} at {c.Node.LocalPosition}, slot {row.Pos(c)}");
                Assert.True(MathF.Abs(c.Node.LocalScale.X - 1f) < 0.001f, $"card {c.id} is turning");
            }
        }

        Node undo = second.Host.UI.uiBottomPanel!.Node.FindDeep("undo")!;
        second.Host.Input.Tap(undo);
        second.Settle();
        Assert.Equal(before, second.Slots());
        Assert.Empty(second.Game.undoStack);

        // The turn the deal would have played later does not come either.
        second.Host.Advance(1);
        Assert.All(second.Game.AllCards, c => Assert.True(MathF.Abs(c.Node.LocalScale.X - 1f) < 0.001f));
    }

    [Fact]
    public void WithNoSavedFileARestoreDealsALevelGameInsteadWithFreshCounters()
    {
        using var f = new GameFixture(launches: 1, setup: d =>
        {
            d.Store.SetInt(MyString.HAVE_DATA, 1);
            d.Store.SetInt(MyString.CURRENT_MOVES, 37);
            d.Store.SetFloat(MyString.CURRENT_TIME, 754f);
        });
        f.ToPlay();
        Assert.DoesNotContain(GameState.DataSendCardState, f.Controller.History);
        Assert.Contains(GameState.InitSendCardState, f.Controller.History);
        Assert.True(Game.IsPermutation(f.Slots()));
        Assert.All(f.Game.GHS, r => Assert.Equal(7, r.HeapAllCard.Count));
        Assert.Equal(0, f.Game.Moves);
        Assert.True(f.Game.TimesSet < 5f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AGameFlagNoVersionWritesIsLoggedAndTheSoundSavedGameStillResumes(int flag)
    {
        using var first = new GameFixture(launches: 1);
        first.ToPlay();
        Card moved = first.Game.GHS.SelectMany(r => r.CanMove).First(c => first.Game.GHS.Any(r => r.WaitMove.Any(g => Game.Fits(c, g))));
        first.Tap(moved.id);
        int[] board = first.Slots();
        first.Host.Quit();
        first.Store.SetInt(MyString.HAVE_DATA, flag);
        byte[] bak = File.ReadAllBytes(Path.Combine(first.PersistentPath, JsonUtily.FileName + ".bak"));

        using var second = new GameFixture(launches: 2, store: first.Store, persistentPath: first.PersistentPath);
        second.ToPlay();

        Assert.Contains(second.LogSink.Errors, e => e.Contains($"HAVE_DATA holds {flag}", StringComparison.Ordinal));
        Assert.Contains(GameState.DataSendCardState, second.Controller.History);
        Assert.Equal(board, second.Slots());
        Assert.Single(second.Game.undoStack);
        Assert.Equal(bak, File.ReadAllBytes(Path.Combine(first.PersistentPath, JsonUtily.FileName + ".bak")));
    }

    [Fact]
    public void AGameFlagNoVersionWritesWithNoSavedGameDealsAnewAndSaysWhy()
    {
        using var f = new GameFixture(launches: 1, setup: d => d.Store.SetInt(MyString.HAVE_DATA, 2));
        f.ToPlay();
        Assert.Contains(f.LogSink.Errors, e => e.Contains("HAVE_DATA holds 2", StringComparison.Ordinal));
        Assert.Contains(GameState.InitSendCardState, f.Controller.History);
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
        Assert.Equal(after, f.Data.LaunchCount_FB);
        Assert.DoesNotContain(GameState.FirstSendCardState, f.Controller.History);
    }
}
