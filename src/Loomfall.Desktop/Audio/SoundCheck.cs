using System.Diagnostics;
using System.Numerics;
using Loomfall.Audio;
using Loomfall.Desktop.Platform;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Timing;

namespace Loomfall.Desktop.Audio;

/// <summary>
/// The debug switch "--play-sound NAME": plays one game sound (its file name without the extension, e.g.
/// "move_1") through the game's own sound player on the real audio output, waits until it has sounded and
/// exits, with no window. It checks the sound output, and with OpenAL's wave backend records what a move plays.
/// Settings are not read: the sound setting is at its default (on).
/// </summary>
public static class SoundCheck
{
    public const string Switch = "--play-sound";

    /// <summary>Longest wait for the sound to finish.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(5);

    /// <returns>0 when the sound was started, 1 when nothing could sound, 2 for a name that is no game sound.</returns>
    public static int Run(string name, TextWriter output, TextWriter error)
    {
        int index = -1;
        for (int i = 0; i < GameSoundPool.Files.Count; i++)
        {
            if (Path.GetFileNameWithoutExtension(GameSoundPool.Files[i]) == name)
            {
                index = i;
            }
        }

        if (index < 0)
        {
            string names = string.Join(", ", GameSoundPool.Files.Select(Path.GetFileNameWithoutExtension));
            error.WriteLine($"Loomfall: {Switch}: \"{name}\" is not a game sound ({names})");
            return 2;
        }

        using OpenAlAudioDevice device = OpenAlAudioDevice.Open();
        var stage = new Stage(new RealClock(), new Vector2(1, 1));
        string packaged = AppFolders.DefaultPackagedDataPath();
        stage.SetService<IAudioDevice>(device);
        stage.SetService<IDataFolders>(new DesktopDataFolders(new AppFolders(packaged, packaged)));
        GameSoundPool sounds = stage.Root.CreateChild("AndroidAutio").AddComponent<GameSoundPool>();
        int stream = sounds.PlaySound(sounds.SoundIds[index]);
        output.WriteLine($"sound: {GameSoundPool.Files[index]} stream={stream}{(device.IsSilent ? " (no sound output)" : string.Empty)}");
        if (stream == 0)
        {
            return 1;
        }

        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < MaxWait && sounds.Pool is DesktopSoundPool { ActiveVoices: > 0 })
        {
            device.Update();
            Thread.Sleep(10);
        }

        // Let the output drain what it has mixed before the device closes.
        Thread.Sleep(200);
        sounds.Node.Destroy();
        return 0;
    }
}
