using Loomfall.Flow;
using System.Collections;
using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.I18n;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;

#pragma warning disable IDE1006 // the game's own member names

namespace Loomfall.Flow.States;

/// <summary>
/// Start-up: the language loads, the player's own pictures are read, the panels, table and card pictures
/// are prepared, the splash closes, and the first game starts — restored, or a level deal with the guide
/// on the very first launch.
/// </summary>
public sealed class GameInitState : StateBase
{
    public GameInitState()
    {
        id = (uint)GameState.Init;
    }

    /// <summary>Restores the game in progress, or deals a level game (with the guide on the first launch).</summary>
    public void StartGame(DataManager data)
    {
        Game game = Game.Instance!;
        if (data.HaveData)
        {
            game.DataGame();
            _StateMachine!.ChangeState((uint)GameState.DataSendCardState);
            return;
        }

        game.NewLiveGame();
        _StateMachine!.ChangeState((uint)(data.LaunchCount == 1 ? GameState.FirstSendCardState : GameState.InitSendCardState));
    }

    protected override void _OnEnter()
    {
        GameController gc = GameController.Instance!;
        gc.NoteState(id);
        gc.StartCoroutine(StartUp(gc));
    }

    private IEnumerator StartUp(GameController gc)
    {
        Stage stage = gc.Stage!;
        DataManager data = DataManager.For(stage);
        LanguageManager? lm = LanguageManager.Instance;
        if (lm != null)
        {
            gc.languageLinser_System = new LanguageLinser_System(lm);
            gc.languageLinser_System.InitLoadLanguange();
        }

        if (stage.GetService<IPlatform>()?.Audio is Engine.Audio.IAudioDevice audio)
        {
            audio.MasterVolume = data.SettingSoundControl ? 1f : 0f;
        }

        UIManager.Instance?.uiBottomPanel?.ChangeLeftHandMode();
        Game game = Game.Instance!;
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

        UIManager.Instance?.Init();

        UIBackgroud.Instance?.SetBackground(data.SettingBG);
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
