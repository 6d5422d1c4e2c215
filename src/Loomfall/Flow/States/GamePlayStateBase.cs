using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Store;
using Loomfall.Ui;

#pragma warning disable IDE1006, CA1051 // the game's established member names, public fields (docs/architecture.md)

namespace Loomfall.Flow.States;

/// <summary>
/// Base of every state that runs while a game is on the table: it advances the game clock (from the first
/// move or touch on, and not while a panel covers the board), runs the idle timer of the automatic hints,
/// and brings the banner back once.
/// </summary>
public abstract class GamePlayStateBase : StateBase
{
    protected readonly Game game;

    protected GamePlayStateBase(Game game)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
    }

    public bool checkbanner { get; private set; } = true;

    public void ToPlayState() => _StateMachine?.ChangeState((uint)GameState.Player);

    protected override void _OnUpdate()
    {
        Stage? stage = game.Stage;
        if (stage == null)
        {
            return;
        }

        // An overlay above everything (the bonus break) stops the clock like a panel does.
        bool panel = (game.Service<UIManager>()?.WhetherWindowDisplay ?? false) || stage.GetService<IBackKeyPanel>() != null;
        // A touched card starts the clock before the first move, but nothing runs it behind a panel.
        if ((game.Moves > 0 || game.Service<DataManager>()!.IsUndo || game.isonclick) && !panel)
        {
            game.TimesSet = game.TimesSet + stage.DeltaTime;

            // The clock shows whole seconds: the next frame that matters is the one that turns the second.
            stage.WakeWithin(1.0 - (game.TimesSet % 1.0));
        }

        game.AutoHintOnUpdate();
        if (checkbanner)
        {
            IAdvertising? ads = stage.GetService<IPlatform>()?.Ads;
            if (ads != null && !ads.IsBannerShowing)
            {
                ads.ShowBanner();
                checkbanner = false;
            }
        }
    }
}
