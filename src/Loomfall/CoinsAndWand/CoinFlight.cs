using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;

namespace Loomfall.CoinsAndWand;

/// <summary>One coin image on its way into the coin counter with the coins it carries, paid once.</summary>
internal sealed class CoinFlight(Node coin, int carried)
{
    public Node Coin { get; } = coin;

    public int Carried { get; } = carried;

    public bool Paid { get; set; }

    public Coroutine? Routine { get; set; }
}
