namespace Loomfall.Engine.Input;

/// <summary>A wheel turned over this node; PointerEventData.ScrollDelta holds the amount.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
