namespace Loomfall.Engine.Platform;

/// <summary>
/// The application's pause, resume and quit hooks, called by the host: pause when the window loses
/// focus (or the app goes to the background), resume when it comes back, quit once before the process
/// ends. The game registers its implementation as a stage service.
/// </summary>
public interface IAppLifecycle
{
    void OnPause();

    void OnResume();

    void OnQuit();
}
