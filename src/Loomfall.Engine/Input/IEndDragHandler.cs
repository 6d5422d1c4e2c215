namespace Loomfall.Engine.Input;

/// <summary>The drag this node owned ended (release or cancel).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
