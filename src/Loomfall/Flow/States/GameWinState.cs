using Loomfall.Board;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Hints;
using Loomfall.History;
using Loomfall.I18n;
using Loomfall.Layout;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;
using Loomfall.Win;


namespace Loomfall.Flow.States;

/// <summary>
/// The fourth row is complete: the time bonus goes onto the score, the win is counted into the statistics
/// and records of the difficulty, the game in progress is over, and after a pause the celebration plays
/// (when it is switched on) and the win screen follows.
/// </summary>
public sealed class GameWinState : StateBase
{
    /// <summary>Seconds between the last locked card and the celebration or win screen.</summary>
    public const float Pause = 1.75f;

    private readonly Game game;
    private readonly IDisposable? layoutListener;

    public GameWinState(Game game)
    {
        StateId = (uint)GameState.Win;
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        layoutListener = game.Service<AdaptiveController>()?.AddListener(OnLayoutChange, 100);
    }

    /// <summary>The running celebration, or null.</summary>
    public Sequence? CelebrationSequence { get; private set; }

    /// <summary>What the last win recorded: final score, time bonus, and the best score of the difficulty before it (the win screen's "high score").</summary>
    public WinOutcome? LastOutcome { get; private set; }

    /// <summary>The best score of the difficulty before the last win.</summary>
    public int PreviousHighScore => LastOutcome?.PreviousHighScore ?? 0;

    /// <summary>Told of every win (the analytics report).</summary>
    public Action<WinOutcome>? OnWinEvent { get; set; }

    /// <summary>Told when the win count reaches an attribution milestone, with that count.</summary>
    public Action<int>? OnAttributionMilestone { get; set; }

    /// <summary>Stops listening to layout changes (the scene is going away).</summary>
    public void Release() => layoutListener?.Dispose();

    /// <summary>The statistics and records of the difficulty just won; returns what was recorded.</summary>
    public WinOutcome RecordWin()
    {
        DataManager data = game.Service<DataManager>()!;
        return WinRecords.RecordWin(data, game.ElapsedSeconds, game.Moves, game.Score);
    }

    /// <summary>The win screen: the bars that fit the window, then the panel manager's win sequence.</summary>
    public void ShowWinScreen()
    {
        CelebrationSequence = null;
        game.Service<ButtonBarSelector>()?.ShowFittingBar();
        game.Service<PanelManager>()?.PlayWinBadge();
    }

    /// <summary>Plays the celebration, then <paramref name="callback"/>; a press skips to its end.</summary>
    public void PlayCelebration(Action callback)
    {
        IWinCelebration? celebration = game.Stage?.GetService<IWinCelebration>();
        if (celebration == null)
        {
            callback();
            return;
        }

        // Only a press made while it plays skips it: a finger still resting on the screen from the last move does not.
        InputSystem input = game.Service<InputSystem>()!;
        int pressesSeen = input.PressCount;
        CelebrationSequence = celebration.PlayCelebration(callback, () =>
        {
            if (input.PressCount != pressesSeen)
            {
                pressesSeen = input.PressCount;
                CelebrationSequence?.Complete();
            }
        });
    }

    public void OnLayoutChange(int layout, float scale)
    {
        if (CelebrationSequence is { IsPlaying: true })
        {
            CelebrationSequence.Complete();
        }
    }

    protected override void OnEnterCore()
    {
        GameController? controller = game.Service<GameController>();
        if (controller != null)
        {
            controller.CanOfferNewDeal = false;
        }

        Stage stage = game.Stage!;
        (stage.GetService<IAdvertising>())?.HideBanner();
        DataManager data = game.Service<DataManager>()!;
        if (data.CurrentGameShown)
        {
            EndShownGame(controller);
            return;
        }

        // The bonus, the win counters and the records in one step, so the best score noted is the one before this win.
        WinOutcome outcome = RecordWin();
        LastOutcome = outcome;

        // The reward is owed from this moment, with the statistics: a game that ends before the win screen pays it
        // still finds it at the next start.
        data.WinRewardOwed = WinPanel.AwardFor(data.GameDifficulty);
        game.Score = outcome.Score;
        game.Service<GameHistoryRecorder>()?.Ended(GameResult.Won, outcome.Score);
        game.Service<PlayBackground>()?.HideSlotFrames();
        if (outcome.IsAttributionMilestone)
        {
            OnAttributionMilestone?.Invoke(data.RealWinCount);
        }

        game.ForEachBar(b =>
        {
            b.DimHintButton(true);
            b.DimUndoButton(true);
        });
        game.Service<PanelManager>()?.BottomBar?.Show(true);
        game.Service<ReshuffleButton>()?.MakeInvisible();
        game.Playing = false;
        game.Service<WandButton>()?.HideForWin(true);
        game.Service<DelayManager>()!.DelayCallback(Pause, () =>
        {
            // The offer for a stuck board comes back in every case: a new deal started during the pause would
            // otherwise leave it off for good.
            if (controller != null)
            {
                controller.CanOfferNewDeal = true;
            }

            if (Machine?.IsState(StateId) != true)
            {
                return;
            }

            if (!game.Service<DataManager>()!.SettingWinAnimation)
            {
                ShowWinScreen();
            }
            else
            {
                PlayCelebration(ShowWinScreen);
            }
        });
        OnWinEvent?.Invoke(outcome);
    }

    /// <summary>
    /// A game "show me" played out: the board rests as won, but nothing of a win is given or counted (no time bonus,
    /// statistics, records, coins, win screen or daily crown); the player is told, and the new-game menu follows.
    /// </summary>
    private void EndShownGame(GameController? controller)
    {
        LastOutcome = null;
        game.Service<GameHistoryRecorder>()?.Ended(GameResult.Shown, game.Score);
        game.Service<PlayBackground>()?.HideSlotFrames();
        game.ForEachBar(b =>
        {
            b.DimHintButton(true);
            b.DimUndoButton(true);
        });
        game.Service<ReshuffleButton>()?.MakeInvisible();
        game.Playing = false;
        PanelManager? ui = game.Service<PanelManager>();
        ui?.ShowMessage(game.Service<LanguageManager>()?.GetString(SolutionShow.ShownKey) ?? SolutionShow.ShownKey, Pause);
        game.Service<DelayManager>()!.DelayCallback(Pause, () =>
        {
            if (controller != null)
            {
                controller.CanOfferNewDeal = true;
            }

            if (Machine?.IsState(StateId) == true)
            {
                ui?.Open(PanelId.NewGame);
            }
        });
    }
}
