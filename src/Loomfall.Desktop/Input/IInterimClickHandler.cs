namespace Loomfall.Desktop.Input;

/// <summary>A component that reacts to a click while the engine's own input system is not wired in.</summary>
public interface IInterimClickHandler
{
    void OnClick();
}
