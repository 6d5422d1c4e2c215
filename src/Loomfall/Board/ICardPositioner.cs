using System.Numerics;

namespace Loomfall.Board;

/// <summary>Something that knows where a card belongs on screen.</summary>
public interface ICardPositioner
{
    Vector3 PositionOf(Card c);
}
