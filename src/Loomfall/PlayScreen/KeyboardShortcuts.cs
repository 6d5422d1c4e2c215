using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Ui;

namespace Loomfall.PlayScreen;

/// <summary>
/// The keyboard of the play scene. With a panel open the keys work its buttons (Tab and Shift+Tab, or the
/// arrows, move the focus; Enter or Space presses the focused one). On the table the arrows move the selection
/// over the cards and gaps and Enter or Space acts on it as a tap does; Ctrl+Z undoes, Ctrl+Y or Ctrl+Shift+Z redoes, H hints, R reshuffles and
/// N opens the new-game menu, each through its button on the screen, so a key does exactly what the button
/// does when it can be pressed and nothing when it cannot. Escape is the back key (the controller's).
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    public const string Undo = "Ctrl+Z";
    public const string Redo = "Ctrl+Y";

    /// <summary>The other redo key, as most programs outside Windows have it.</summary>
    public const string RedoShifted = "Ctrl+Shift+Z";
    public const string Hint = "H";
    public const string Reshuffle = "R";
    public const string NewGame = "N";

    private InputSystem? input;

    public override void OnEnable()
    {
        input = Service<InputSystem>();
        if (input != null)
        {
            input.KeyPressed += OnKey;
        }
    }

    public override void OnDisable()
    {
        if (input != null)
        {
            input.KeyPressed -= OnKey;
            input = null;
        }
    }

    /// <summary>One key, by the input system's name for it.</summary>
    public void OnKey(string key)
    {
        // A full-screen overlay (the bonus break) is waited out; the back key is its only key.
        if (Service<IBackKeyPanel>() != null)
        {
            return;
        }

        PanelManager? ui = Service<PanelManager>();
        if (ui is { IsWindowShown: true })
        {
            OnPanelKey(key);
            return;
        }

        Service<PanelFocus>()?.Clear();
        BoardSelection? selection = Service<BoardSelection>();
        switch (key)
        {
            case "Left":
                selection?.Move(-Vector2.UnitX);
                break;
            case "Right":
                selection?.Move(Vector2.UnitX);
                break;
            case "Up":
                selection?.Move(Vector2.UnitY);
                break;
            case "Down":
                selection?.Move(-Vector2.UnitY);
                break;
            case "Enter":
            case "Space":
                selection?.Act();
                break;
            case Undo:
                PressBarButton(ButtonBar.UndoName);
                break;
            case Redo:
            case RedoShifted:
                PressBarButton(ButtonBar.RedoName);
                break;
            case Hint:
                PressBarButton(ButtonBar.HintName);
                break;
            case NewGame:
                PressBarButton(ButtonBar.NewGameName);
                break;
            case Reshuffle:
                Service<ReshuffleButton>()?.Press();
                break;
        }
    }

    private void OnPanelKey(string key)
    {
        PanelFocus? focus = Service<PanelFocus>();
        if (focus == null || (key is "Up" or "Down" or "Left" or "Right" && Service<IArrowKeyField>() is { TakesArrows: true }))
        {
            return;
        }

        switch (key)
        {
            case "Tab":
            case "Down":
            case "Right":
                focus.Step(forward: true);
                break;
            case "Shift+Tab":
            case "Up":
            case "Left":
                focus.Step(forward: false);
                break;
            case "Enter":
            case "Space":
                // With nothing chosen by Tab, Enter presses the control drawn as the default; Space stays a press of the focus only.
                if ((focus.Focused ?? (key == "Enter" ? focus.DefaultControl() : null)) is Selectable target)
                {
                    // Pressed once this key has reached everyone: a dialog the press opens must not take the same Enter as
                    // its own yes. The control focused now is the one pressed, wherever a quick Tab moves the focus meanwhile.
                    Service<FrameWait>()?.After(0f, () => focus.Press(target));
                }

                break;
        }
    }

    /// <summary>The button of that name on the bar that is shown (the bottom bar upright, a side bar across).</summary>
    private void PressBarButton(string name)
    {
        PanelManager? ui = Service<PanelManager>();
        if (ui == null)
        {
            return;
        }

        foreach (ButtonBar? bar in (ButtonBar?[])[ui.BottomBar, ui.LeftBar, ui.RightBar])
        {
            if (bar == null || !bar.Node.ActiveInHierarchy || !bar.IsShown)
            {
                continue;
            }

            Button? b = bar.Node.SelfAndDescendants()
                .Where(n => n.Name == name && n.ActiveInHierarchy)
                .Select(n => n.GetComponent<Button>())
                .FirstOrDefault(x => x != null);
            if (b != null)
            {
                b.Press();
                return;
            }
        }
    }
}
