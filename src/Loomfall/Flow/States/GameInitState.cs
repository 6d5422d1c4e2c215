using System.Collections;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.I18n;
using Loomfall.Platform;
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
    public const string SavedGameLostText = "存档已损坏，无法恢复，已开始新游戏";

    private readonly Game game;

    public GameInitState(Game game)
    {
        id = (uint)GameState.Init;
        this.game = game ?? throw new ArgumentNullException(nameof(game));
    }

    /// <summary>
    /// Restores the game in progress, or deals a level game (with the guide on the first launch). A game in progress
    /// whose saved file and previous copy are both unusable is told to the player, and the new deal starts from
    /// nothing: none of the lost game's counters.
    /// </summary>
    public void StartGame(DataManager data)
    {
        if (game.Service<notifyManager>() is notifyManager reminders)
        {
            reminders.ShowDue();
            reminders.registAllnotify();
        }

        int flag = data.HaveDataStored;
        if (flag is not (0 or 1))
        {
            // No version of the game writes this; the saved file, when sound, tells more than the flag can.
            Log.Error($"StartGame: HAVE_DATA holds {flag}, neither 0 nor 1; resuming the saved game if it is sound");
        }

        if (flag != 0)
        {
            if (game.DataGame())
            {
                _StateMachine!.ChangeState((uint)GameState.DataSendCardState);
                return;
            }

            Log.Error("StartGame: the game in progress could not be restored; a new deal starts");
            if (game.Stage?.GetService<JsonUtily>() is { SavedGameLost: true })
            {
                TellPlayer(game.Stage, SavedGameLostText);
            }
        }

        game.NewLiveGame();
        _StateMachine!.ChangeState((uint)(data.LaunchCount == 1 ? GameState.FirstSendCardState : GameState.InitSendCardState));
    }

    private static void TellPlayer(Stage stage, string key)
    {
        LanguageManager? lm = stage.GetService<LanguageManager>();
        string text = lm is { HaveData: true } ? lm.GetString(key) : key;
        stage.GetService<UIManager>()?.ShowMessage(text, SaveFailureNotice.Seconds);
    }

    protected override void _OnEnter()
    {
        GameController gc = game.Service<GameController>()!;
        gc.NoteState(id);
        gc.StartCoroutine(StartUp(gc));
    }

    private IEnumerator StartUp(GameController gc)
    {
        Stage stage = gc.Stage!;

        // The start scene reads the language, the board file and the player's pictures first.
        while (gc.Service<PlaySceneActivation>() is { Activated: false })
        {
            yield return null;
        }

        DataManager data = game.Service<DataManager>()!;
        LanguageManager? lm = game.Service<LanguageManager>();
        if (lm != null)
        {
            gc.languageLinser_System = new LanguageLinser_System(lm);
            gc.languageLinser_System.InitLoadLanguange();
        }

        if (stage.GetService<IPlatform>()?.Audio is Engine.Audio.IAudioDevice audio)
        {
            audio.MasterVolume = data.SettingSoundControl ? 1f : 0f;
        }

        game.Service<UIManager>()?.uiBottomPanel?.ChangeLeftHandMode();
        game.Init();

        while (lm != null && !lm.HaveData)
        {
            yield return null;
        }

        gc.LoadUserBg();
        gc.LoadUserCB();
        while (!gc.LordBgOver || !gc.LordCBOver)
        {
            yield return null;
        }

        game.Service<UIManager>()?.Init();

        game.Service<UIBackgroud>()?.SetBackground(data.SettingBG);
        foreach (Card c in game.AllCards)
        {
            c.UpdateCardFrontSprite();
            c.UpdateCardBackSprite();
        }

        yield return null;
        gc.CloseSplash();
        IScreen? screen = stage.GetService<IPlatform>()?.Screen;
        if (screen != null)
        {
            screen.OrientationLocked = data.SettingLockOrientation;
        }

        gc.ChangeLayout();
        StartGame(data);
    }
}
