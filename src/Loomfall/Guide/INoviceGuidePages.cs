namespace Loomfall.Guide;

/// <summary>The first-game guide's page position; the back key is ignored until its last page.</summary>
public interface INoviceGuidePages
{
    bool IsOnLastPage { get; }
}
