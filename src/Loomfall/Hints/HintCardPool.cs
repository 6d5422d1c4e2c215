using Loomfall.Board;

namespace Loomfall.Hints;

/// <summary>The hint overlays of one board: idle ones waiting for use and the ones on screen.</summary>
public sealed class HintCardPool
{
    private readonly Game game;

    public HintCardPool(Game game)
    {
        this.game = game;
    }

    public Stack<HintCard> IdleCards { get; } = new();

    public Stack<HintCard> CardsInUse { get; } = new();

    /// <summary>An idle overlay, or a new one; it counts as in use until <see cref="Recycle"/>.</summary>
    public HintCard GetHintCard()
    {
        HintCard overlay = IdleCards.Count > 0 ? IdleCards.Pop() : HintCard.Create(game);
        CardsInUse.Push(overlay);
        return overlay;
    }

    /// <summary>Every overlay in use is hidden and becomes idle; <paramref name="resetLight"/>: the glow strip goes back down.</summary>
    public void Recycle(bool resetLight)
    {
        while (CardsInUse.Count > 0)
        {
            HintCard overlay = CardsInUse.Pop();
            if (overlay.Node == null || overlay.Node.IsDestroyed)
            {
                continue;
            }

            overlay.Recycle(resetLight);
            IdleCards.Push(overlay);
        }
    }
}
