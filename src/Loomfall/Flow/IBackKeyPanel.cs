namespace Loomfall.Flow;

/// <summary>
/// A panel that answers the back key itself when it is on top (the win panel continues, the coin reward
/// panel collects) instead of simply closing.
/// </summary>
public interface IBackKeyPanel
{
    void OnBackKey();
}
