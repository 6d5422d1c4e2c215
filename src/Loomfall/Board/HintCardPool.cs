#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Board;

/// <summary>The hint overlays of one board: idle ones waiting for use and the ones on screen.</summary>
public sealed class HintCardPool
{
    private readonly Game game;

    public HintCardPool(Game game)
    {
        this.game = game;
    }

    public Stack<HintCard> idelPool { get; } = new();

    public Stack<HintCard> runPool { get; } = new();

    /// <summary>An idle overlay, or a new one; it counts as in use until <see cref="Recycle"/>.</summary>
    public HintCard GetHintCard()
    {
        HintCard hc = idelPool.Count > 0 ? idelPool.Pop() : HintCard.Create(game);
        runPool.Push(hc);
        return hc;
    }

    /// <summary>Every overlay in use is hidden and becomes idle; <paramref name="flag"/>: the glow strip goes back down.</summary>
    public void Recycle(bool flag)
    {
        while (runPool.Count > 0)
        {
            HintCard hc = runPool.Pop();
            if (hc.Node == null || hc.Node.IsDestroyed)
            {
                continue;
            }

            hc.Recycle(flag);
            idelPool.Push(hc);
        }
    }
}
