namespace Loomfall.Start;

/// <summary>
/// A scene being loaded in the background. The loader moves <see cref="Progress"/> on; a load whose
/// activation is held back stops at <see cref="ReadyProgress"/> until <see cref="AllowSceneActivation"/> is set.
/// </summary>
public sealed class SceneLoad
{
    /// <summary>Where a held-back load waits: everything is loaded, only the switch is missing.</summary>
    public const float ReadyProgress = 0.9f;

    public SceneLoad(int sceneIndex)
    {
        SceneIndex = sceneIndex;
    }

    public int SceneIndex { get; }

    /// <summary>0 to 1; <see cref="ReadyProgress"/> when loaded but held back.</summary>
    public float Progress { get; set; }

    /// <summary>Set by the one who asked, once the new scene may replace the current one.</summary>
    public bool AllowSceneActivation { get; set; }

    /// <summary>Whether the load is ready to switch.</summary>
    public bool IsReady => Progress >= ReadyProgress - 1e-6f;
}
