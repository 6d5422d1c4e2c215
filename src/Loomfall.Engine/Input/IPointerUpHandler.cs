namespace Loomfall.Engine.Input;

/// <summary>The press this node accepted was released (wherever the pointer is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
