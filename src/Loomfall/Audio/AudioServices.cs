using Loomfall.Engine.Audio;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;

namespace Loomfall.Audio;

/// <summary>Where the game's sound players find the audio device and the packaged sound folder of a stage.</summary>
internal static class AudioServices
{
    /// <summary>The folder of the game sounds under the packaged data folder.</summary>
    public const string SoundFolder = "Sounds";

    /// <summary>The stage's audio device: its own service, else the platform's, else a silent one (kept as the service).</summary>
    public static IAudioDevice DeviceOf(Stage stage) =>
        stage.GetOrAddService<IAudioDevice>(() => new SilentAudioDevice());

    /// <summary>The absolute sound folder: the packaged data folder (of the stage's platform, else beside the program) + "Sounds".</summary>
    public static string SoundFolderOf(Stage stage)
    {
        string? packaged = stage.GetService<IDataFolders>()?.PackagedDataPath;
        return Path.Combine(packaged ?? Path.Combine(AppContext.BaseDirectory, "Data"), SoundFolder);
    }
}
