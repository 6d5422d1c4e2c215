using Loomfall.Board;
using Loomfall.Flow;

namespace Loomfall.Ui;

/// <summary>
/// Offered when no card can move: a new level deal, the same deal again, or the reshuffle. Closing it
/// instead points at the undo button on every bar, the other way out of a dead end.
/// </summary>
public sealed class UIHintNewGamePanel : UIScrollRectPanel
{
    public const string LiveGame = "LiveGame";
    public const string RePlayGame = "RePlayGame";
    public const string ShakeOut = "ShakeOut";

    public override UIPanelType Type => UIPanelType.hintnewgame;

    public override void OnButtonClick(string buttonName)
    {
        UIManager? ui = Service<UIManager>();
        GameController? gc = Service<GameController>();
        switch (buttonName)
        {
            case LiveGame:
                ui?.CloseAll();
                gc?.NewLiveGame();
                break;
            case RePlayGame:
                ui?.CloseAll();
                gc?.Replay();
                break;
            case ShakeOut:
                ui?.CloseAll();
                Service<UIRandom>()?.rewardshow();
                break;
            case CloseButton:
                ui?.uiBottomPanel?.ShowUndoAni(true);
                ui?.uiLeftPanel?.ShowUndoAni(true);
                ui?.uiRightPanel?.ShowUndoAni(true);
                ui?.Close();
                break;
            default:
                base.OnButtonClick(buttonName);
                break;
        }
    }
}
