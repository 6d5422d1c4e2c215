namespace Loomfall.Engine.Ui;

/// <summary>
/// Alpha, interactability and input blocking for a whole subtree. Alpha multiplies down the tree;
/// a group that is not interactable or does not block input switches that off for everything below,
/// unless a group below ignores its parents.
/// </summary>
public sealed class CanvasGroup : Scene.Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (alpha != v)
            {
                alpha = v;
                Node?.MarkChanged();
            }
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}
