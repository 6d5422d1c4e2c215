namespace Loomfall.Engine.Input;

/// <summary>A press landed on this node (or a descendant without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
