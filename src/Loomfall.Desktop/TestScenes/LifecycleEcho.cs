using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Desktop.TestScenes;

/// <summary>The test scene's stand-in for the game's pause, resume and quit hooks: counts them on a label.</summary>
public sealed class LifecycleEcho : Component, IAppLifecycle
{
    public int Pauses { get; private set; }

    public int Resumes { get; private set; }

    public int Quits { get; private set; }

    public void OnPause()
    {
        Pauses++;
        Show();
    }

    public void OnResume()
    {
        Resumes++;
        Show();
    }

    public void OnQuit()
    {
        Quits++;
        Loomfall.Engine.Diagnostics.Log.Info($"test scene: quit after {Pauses} pauses and {Resumes} resumes");
    }

    private void Show()
    {
        if (GetComponent<Text>() is { } t)
        {
            t.Content = $"paused {Pauses}, resumed {Resumes}";
        }
    }
}
