using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Flow.States;

/// <summary>
/// Base of every state that runs while a game is on the table: it advances the game clock (from the first
/// move or touch on, and not while a panel covers the board or the window is away), runs the idle timer of the automatic hints,
/// and brings the banner back once.
/// </summary>
public abstract class GamePlayStateBase : StateBase
{
    protected Game Game { get; }

    protected GamePlayStateBase(Game game)
    {
        this.Game = game ?? throw new ArgumentNullException(nameof(game));
    }

    public bool ShowBannerPending { get; private set; } = true;

    public void ToPlayState() => Machine?.ChangeState((uint)GameState.Playing);

    protected override void OnUpdateCore()
    {
        Stage? stage = Game.Stage;
        if (stage == null)
        {
            return;
        }

        // An overlay above everything (the bonus break) stops the clock like a panel does.
        bool panel = (Game.Service<PanelManager>()?.IsWindowShown ?? false) || stage.GetService<IBackKeyPanel>() != null;
        // A touched card starts the clock before the first move, but nothing runs it behind a panel, nor while the
        // window is away (unfocused or minimised: the game is paused).
        if ((Game.Moves > 0 || Game.Service<DataManager>()!.UndoUsed || Game.WasTouched) && !panel)
        {
            if (!(Game.Service<GameController>()?.ClockHeld ?? false))
            {
                Game.ElapsedTime = Game.ElapsedTime + stage.DeltaTime;
            }

            // The clock shows whole seconds: the next frame that matters is the one that turns the second (held
            // for a frame after the window came back, it runs on from the next).
            stage.WakeWithin(1.0 - (Game.ElapsedTime % 1.0));
        }

        Game.UpdateAutoHint();
        if (ShowBannerPending)
        {
            IAdvertising? ads = stage.GetService<IAdvertising>();
            if (ads != null && !ads.IsBannerShowing)
            {
                ads.ShowBanner();
                ShowBannerPending = false;
            }
        }
    }
}
