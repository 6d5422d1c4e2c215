namespace Loomfall.Engine.Input;

/// <summary>A drag was released over this node.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
