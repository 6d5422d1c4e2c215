namespace Loomfall.Engine.Audio;

/// <summary>One sound started on a <see cref="RecordingAudioDevice"/>.</summary>
/// <param name="Name">The file name of the pool sound, or the clip's name.</param>
/// <param name="Volume">The volume asked for (pool) or the source's volume.</param>
/// <param name="MasterVolume">The device's master volume at that moment.</param>
/// <param name="FromPool">True for a pool sound, false for an audio source.</param>
public readonly record struct AudioPlay(string Name, float Volume, float MasterVolume, bool FromPool)
{
    /// <summary>What a listener would hear: pool sounds ignore the master volume, sources are scaled by it.</summary>
    public float Audible => FromPool ? Volume : Volume * MasterVolume;
}
