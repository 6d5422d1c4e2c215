namespace Loomfall.Start;

/// <summary>Loads scenes in the background (the game host builds the play scene); one per stage, as a service.</summary>
public interface ISceneLoader
{
    /// <summary>Starts loading the scene of <paramref name="sceneIndex"/> with its activation held back.</summary>
    SceneLoad LoadSceneAsync(int sceneIndex);
}
