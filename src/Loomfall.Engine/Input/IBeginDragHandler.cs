namespace Loomfall.Engine.Input;

/// <summary>The pointer moved past the drag threshold while this node owned the press.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
