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

    /// <summary>Wires the choices of the menu on top of the panel stack; false when the top is no plain menu.</summary>
    public static bool Wire(UIManager ui, GameController gc)
    {
        if (ui.Stack.Count == 0 || ui.Stack[^1] is not UIPlainPanel { Type: UIPanelType.newgame } menu)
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
                        g.ForgetAccounts();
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
