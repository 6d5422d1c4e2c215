namespace Loomfall.Desktop.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Back,
    Key,
}
