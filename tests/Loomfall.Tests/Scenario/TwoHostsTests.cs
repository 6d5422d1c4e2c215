using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Input;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Tests.Board;
using Loomfall.Ui;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// Two play scenes in one process, stepped frame by frame in turn on one thread: nothing of one (services,
/// timers, tweens, the saved game) reaches the other, because nothing in the game is ambient.
/// </summary>
public sealed class TwoHostsTests
{
    [Fact]
    public void TwoHostsSteppedInTurnEachPlayTheirOwnDeal()
    {
        using var a = new GameFixture(seed: 3, setup: d => d.SettingDifficulty = 1);
        using var b = new GameFixture(seed: 11, setup: d => d.Store.SetInt(PreferenceKeys.EasyLevelCounter, 5));
        Assert.True(StepBothUntil(a, b, () => a.State == GameState.Playing && b.State == GameState.Playing), "both never reached play");
        StepBoth(a, b, 20);

        a.Game.LayOutAtOnce(Layouts.Taps);
        StepBoth(a, b, 1);
        int[] dealA = a.Slots();
        int[] dealB = b.Slots();
        Assert.NotEqual(dealA, dealB);
        AssertOwnServices(a, b);

        // A move on one board moves nothing on the other, though the frames of both run between.
        a.Host.Input.Tap(a.CardOf(21).Node); // rank 3 of suit 1 into the gap right of its rank 2
        StepBoth(a, b, 2);
        Assert.True(StepBothUntil(a, b, () => a.State == GameState.Playing), "the move never finished");
        StepBoth(a, b, 30);

        Assert.Equal(1, a.Game.Moves);
        Assert.Equal(new Vector2(3, 0), a.CardOf(21).GetGridPosition());
        Assert.Equal(0, b.Game.Moves);
        Assert.Equal(dealB, b.Slots());
        Assert.Single(a.Game.UndoEntries);
        Assert.Empty(b.Game.UndoEntries);

        // Each keeps its game in its own folder.
        a.Host.Quit();
        b.Host.Quit();
        Assert.Equal(a.Slots(), new SavedGameFile(a.PersistentPath).ReadRecord()!.Board());
        Assert.Equal(dealB, new SavedGameFile(b.PersistentPath).ReadRecord()!.Board());
        Assert.Empty(a.LogSink.Errors.Concat(b.LogSink.Errors));
    }

    private static void AssertOwnServices(GameFixture a, GameFixture b)
    {
        Assert.NotSame(a.Host.Stage, b.Host.Stage);
        Assert.Same(a.Game, a.Host.Stage.GetService<Game>());
        Assert.Same(b.Game, b.Host.Stage.GetService<Game>());
        Assert.NotSame(a.Host.Stage.GetService<DataManager>(), b.Host.Stage.GetService<DataManager>());
        Assert.NotSame(a.Host.Stage.GetService<PanelManager>(), b.Host.Stage.GetService<PanelManager>());
        Assert.NotSame(a.Host.Stage.GetService<DelayManager>(), b.Host.Stage.GetService<DelayManager>());
        Assert.NotSame(a.Host.Stage.GetService<TweenEngine>(), b.Host.Stage.GetService<TweenEngine>());
        Assert.NotSame(a.Host.Stage.GetService<InputSystem>(), b.Host.Stage.GetService<InputSystem>());
    }

    private static void StepBoth(GameFixture a, GameFixture b, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            a.Host.Step();
            b.Host.Step();
        }
    }

    private static bool StepBothUntil(GameFixture a, GameFixture b, Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            StepBoth(a, b, 1);
        }

        return condition();
    }
}
