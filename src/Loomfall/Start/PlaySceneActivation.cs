using Loomfall.Engine.Scene;

namespace Loomfall.Start;

/// <summary>
/// The play scene's side of the start: the loading scene asks for it through <see cref="ISceneLoader"/> and gets
/// a load that is already complete (the host built the scene before the first frame); the controller's start-up
/// waits for <see cref="Activated"/>, which follows the frame after the loading scene allows the switch.
/// </summary>
public sealed class PlaySceneActivation : Component, ISceneLoader
{
    private SceneLoad? load;

    public bool Activated { get; private set; }

    public override void Awake()
    {
        Node.Stage?.SetService<ISceneLoader>(this);
        Node.Stage?.SetService(this);
    }

    public SceneLoad LoadSceneAsync(int sceneIndex)
    {
        load = new SceneLoad(sceneIndex) { Progress = SceneLoad.ReadyProgress };
        return load;
    }

    public override void Update()
    {
        if (Activated || load is not { AllowSceneActivation: true })
        {
            return;
        }

        Activated = true;
        load.Progress = 1f;
        Node.GetComponent<LoadingScene>()?.ReleasePictures();
    }
}
