namespace Loomfall.Engine.Audio;

/// <summary>The sound output: makes pools and sources and holds the master (listener) volume.</summary>
public interface IAudioDevice
{
    /// <summary>0..1; scales every source (not the pool, whose callers check the sound setting themselves).</summary>
    float MasterVolume { get; set; }

    /// <summary>True when there is no sound output: everything still works, nothing is heard.</summary>
    bool IsSilent { get; }

    ISoundPool CreateSoundPool(int maxStreams = 16);

    IAudioSource CreateSource();
}
