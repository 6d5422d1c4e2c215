using Loomfall.Board;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Layout;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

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
        id = (uint)GameState.GameWin;
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        layoutListener = game.Service<AdaptiveController>()?.AddLinser(OnLayoutChange, 100);
    }

    /// <summary>The running celebration, or null.</summary>
    public Sequence? ani { get; private set; }

    /// <summary>What the last win recorded: final score, time bonus, and the best score of the difficulty before it (the win screen's "high score").</summary>
    public WinOutcome? LastOutcome { get; private set; }

    /// <summary>The best score of the difficulty before the last win.</summary>
    public int hightScore => LastOutcome?.PreviousHighScore ?? 0;

    /// <summary>Told of every win (the analytics report).</summary>
    public Action<WinOutcome>? OnWinEvent { get; set; }

    /// <summary>Told when the win count reaches an attribution milestone, with that count.</summary>
    public Action<int>? OnAttributionMilestone { get; set; }

    /// <summary>Stops listening to layout changes (the scene is going away).</summary>
    public void Release() => layoutListener?.Dispose();

    /// <summary>The statistics and records of the difficulty just won; returns what was recorded.</summary>
    public WinOutcome Statistic()
    {
        DataManager data = game.Service<DataManager>()!;
        return WinRecords.RecordWin(data, game.Times, game.Moves, game.Scores);
    }

    /// <summary>The win screen: the bars that fit the window, then the panel manager's win sequence.</summary>
    public void WinUI()
    {
        ani = null;
        game.Service<UIHIdeBottom>()?.verticalPhone();
        game.Service<UIManager>()?.WinAni();
    }

    /// <summary>Plays the celebration, then <paramref name="callback"/>; a press skips to its end.</summary>
    public void WinAni(Action callback)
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
        ani = celebration.PlayAnition(callback, () =>
        {
            if (input.PressCount != pressesSeen)
            {
                pressesSeen = input.PressCount;
                ani?.Complete();
            }
        });
    }

    public void OnLayoutChange(int i, float s)
    {
        if (ani is { IsPlaying: true })
        {
            ani.Complete();
        }
    }

    protected override void _OnEnter()
    {
        GameController? controller = game.Service<GameController>();
        controller?.NoteState(id);
        if (controller != null)
        {
            controller.checkcanhint = false;
        }

        Stage stage = game.Stage!;
        (stage.GetService<IAdvertising>() ?? stage.GetService<IPlatform>()?.Ads)?.HideBanner();
        DataManager data = game.Service<DataManager>()!;

        // The bonus, the win counters and the records in one step, so the best score noted is the one before this win.
        WinOutcome outcome = Statistic();
        LastOutcome = outcome;
        game.Scores = outcome.Score;
        game.Service<UIBackgroud>()?.alpha0();
        if (outcome.IsAttributionMilestone)
        {
            OnAttributionMilestone?.Invoke(data.RealWinCount);
        }

        game.ForEachBar(b =>
        {
            b.HintButtonDisable(true);
            b.UndoButtonDisable(true);
        });
        game.Service<UIManager>()?.uiBottomPanel?.Show(true);
        game.Service<UIRandom>()?.alpha0();
        game.Playing = false;
        game.Service<UIMagicButton>()?.HideForWin(true);
        game.Service<DelayManager>()!.DelayCallBack(Pause, () =>
        {
            // The offer for a stuck board comes back in every case: a new deal started during the pause would
            // otherwise leave it off for good.
            if (controller != null)
            {
                controller.checkcanhint = true;
            }

            if (_StateMachine?.IsState(id) != true)
            {
                return;
            }

            if (!game.Service<DataManager>()!.SettingWinAnimation)
            {
                WinUI();
            }
            else
            {
                WinAni(WinUI);
            }
        });
        OnWinEvent?.Invoke(outcome);
    }
}
