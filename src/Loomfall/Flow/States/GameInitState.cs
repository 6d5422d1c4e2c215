using System.Collections;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.I18n;
using Loomfall.Platform;
using Loomfall.Start;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;

namespace Loomfall.Flow.States;

/// <summary>
/// Start-up: the language loads, the player's own pictures are read, the panels, table and card pictures
/// are prepared, the splash closes, and the first game starts — restored, or a level deal with the guide
/// on the very first launch.
/// </summary>
public sealed class GameInitState : StateBase
{
    /// <summary>The key of the toast shown when the saved game could not be read back.</summary>
    public const string SavedGameLostText = DamagedDataNotice.SavedGameLostText;

    private readonly Game game;

    public GameInitState(Game game)
    {
        StateId = (uint)GameState.Init;
        this.game = game ?? throw new ArgumentNullException(nameof(game));
    }

    /// <summary>
    /// Restores the game in progress, or deals a level game (with the guide on the first launch). A game in progress
    /// whose saved file and previous copy are both unusable is told to the player, and the new deal starts from
    /// nothing: none of the lost game's counters.
    /// </summary>
    public void StartGame(DataManager data)
    {
        if (game.Service<DailyReminders>() is DailyReminders reminders)
        {
            reminders.ShowDue();
            reminders.ScheduleAll();
        }

        // A win whose screen never paid (the game ended first) is paid now, before anything else changes the coins.
        data.PayOwedWinReward();
        int flag = data.SavedGameFlag;
        if (flag is not (0 or 1))
        {
            // No version of the game writes this; the saved file, when sound, tells more than the flag can.
            Log.Error($"StartGame: HAVE_DATA holds {flag}, neither 0 nor 1; resuming the saved game if it is sound");
        }

        Stage? stage = game.Stage;
        DamagedDataNotice? notice = stage?.GetOrAddService(() => new DamagedDataNotice());
        SavedGameOutcome outcome = SavedGameOutcome.None;
        if (flag != 0)
        {
            if (game.RestoreSavedGame())
            {
                notice?.Tell(stage!, SavedGameOutcome.Resumed);
                Machine!.ChangeState((uint)GameState.Restore);
                return;
            }

            Log.Error("StartGame: the game in progress could not be restored; a new deal starts");
            SavedGameFile? saved = stage?.GetService<SavedGameFile>();
            outcome = saved is { SavedGameLost: true } or { PairLost: true } ? SavedGameOutcome.Lost
                : saved == null || saved.SavedGameMissing || !saved.FileExists() ? SavedGameOutcome.Missing
                : SavedGameOutcome.Lost;
            if (saved?.LastDamagedCopy != null && notice != null)
            {
                notice.CopiesKeptAside = true;
            }
        }

        notice?.Tell(stage!, outcome);
        game.NewLevelGame();
        Machine!.ChangeState((uint)(data.LaunchCount == 1 ? GameState.FirstDeal : GameState.Deal));
    }

    protected override void OnEnterCore()
    {
        GameController controller = game.Service<GameController>()!;
        controller.StartCoroutine(StartUp(controller));
    }

    private IEnumerator StartUp(GameController controller)
    {
        Stage stage = controller.Stage!;

        // The start scene reads the language, the board file and the player's pictures first.
        while (controller.Service<PlaySceneActivation>() is { Activated: false })
        {
            yield return null;
        }

        DataManager data = game.Service<DataManager>()!;

        // The card sheet is the first playable frame's largest picture: it decodes on a worker while the rest of
        // the start loads, instead of in that frame.
        game.Art?.GetCardFront(0, 0, data.FaceMode)?.Picture.PrepareDecoding();
        LanguageManager? lm = game.Service<LanguageManager>();
        if (lm != null)
        {
            controller.LanguageListener = new SystemLanguageWatcher(lm);
            controller.LanguageListener.LoadInitialLanguage();
        }

        game.Service<PanelManager>()?.BottomBar?.OrderForHand();
        game.Init();

        while (lm != null && !lm.IsLoaded)
        {
            yield return null;
        }

        Coroutine background = controller.StartCoroutine(UserPictures.Load(stage, background: true));
        Coroutine cardBack = controller.StartCoroutine(UserPictures.Load(stage, background: false));
        while (background.IsRunning || cardBack.IsRunning)
        {
            yield return null;
        }

        game.Service<PanelManager>()?.Init();

        game.Service<PlayBackground>()?.SetBackground(data.SettingBackground);
        foreach (Card c in game.AllCards)
        {
            c.UpdateCardFrontSprite();
            c.UpdateCardBackSprite();
        }

        yield return null;
        controller.CloseSplash();
        controller.ChangeLayout();
        StartGame(data);
    }
}
