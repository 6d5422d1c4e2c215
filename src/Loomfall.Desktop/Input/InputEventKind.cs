namespace Loomfall.Desktop.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    PointerCancel,
    Back,
    Key,
}
