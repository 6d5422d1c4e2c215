using Loomfall.Flow;
using Loomfall.PlayScreen;
using Loomfall.Ui;

namespace Loomfall.NewGame;

/// <summary>
/// Offered when no card can move: a new level deal, the same deal again, or the reshuffle. Closing it
/// instead points at the undo button on every bar, the other way out of a dead end.
/// </summary>
public sealed class NoMovesPanel : ScrollingPanel
{
    public const string LiveGameName = "LiveGame";
    public const string ReplayName = "RePlayGame";
    public const string ReshuffleName = "ShakeOut";

    public override PanelId Type => PanelId.NoMoves;

    public override void OnButtonClick(string buttonName)
    {
        PanelManager? ui = Service<PanelManager>();
        GameController? gc = Service<GameController>();
        switch (buttonName)
        {
            case LiveGameName:
                ui?.CloseAll();
                gc?.NewLevelGame();
                break;
            case ReplayName:
                ui?.CloseAll();
                gc?.Replay();
                break;
            case ReshuffleName:
                ui?.CloseAll();
                Service<ReshuffleButton>()?.ReshuffleFromNoMovesDialog();
                break;
            case CloseButton:
                ui?.BottomBar?.PulseUndo(true);
                ui?.LeftBar?.PulseUndo(true);
                ui?.RightBar?.PulseUndo(true);
                ui?.Close();
                break;
            default:
                base.OnButtonClick(buttonName);
                break;
        }
    }
}
