/*
 * Tags each InputEvent with its action; the values match IInputTarget's methods one for one.
 */
namespace Loomfall.Desktop.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    PointerCancel,
    Scroll,
    Back,
    Key,
}
