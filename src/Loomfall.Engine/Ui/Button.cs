using Loomfall.Engine.Input;

namespace Loomfall.Engine.Ui;

/// <summary>A pressable control: a click raises <see cref="OnClick"/> with the name of the button's node.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Handlers receive the object name, which is how panels tell their buttons apart.</summary>
    public event Action<string>? OnClick;

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button as a person would: nothing happens while it is not interactable.</summary>
    public bool Press()
    {
        if (!IsLive || !IsInteractable())
        {
            return false;
        }

        OnClick?.Invoke(Node.Name);
        return true;
    }
}
