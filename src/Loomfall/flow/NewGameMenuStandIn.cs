using Loomfall.Board;
using Loomfall.Engine.Ui;
using Loomfall.Ui;

namespace Loomfall.Flow;

/// <summary>
/// The new-game menu's three choices on the packaged panel for as long as that panel has no behaviour of its
/// own (it is the plain stand-in): a level deal, a random deal or the same deal again, each closing every
/// panel first. A panel with its own behaviour is left alone.
/// </summary>
public static class NewGameMenuStandIn
{
    public const string LiveGame = "LiveGame";
    public const string RandomGame = "RandomGame";
    public const string RePlayGame = "RePlayGame";

    /// <summary>Makes the menu (not shown) and wires its choices; false when there is no plain menu to wire.</summary>
    public static bool Wire(UIManager ui, GameController gc)
    {
        if (ui.GetPanel<UIPanelBase>(UIPanelType.newgame) is not UIPlainPanel menu)
        {
            return false;
        }

        void On(string name, Action command)
        {
            if (menu.Node.FindDeep(name)?.GetComponent<Button>() is Button b)
            {
                b.OnClick += _ =>
                {
                    ui.CloseAll();
                    if (Game.Instance is Game g)
                    {
                        g.scorelist.Clear();
                        g.givencard.Clear();
                    }

                    command();
                };
            }
        }

        On(LiveGame, gc.NewLiveGame);
        On(RandomGame, gc.NewRandomGame);
        On(RePlayGame, gc.Replay);
        return true;
    }
}
