namespace Loomfall.Engine.Audio;

/// <summary>One player of clips (the engine's audio source).</summary>
public interface IAudioSource : IDisposable
{
    /// <summary>The clip that <see cref="Play"/> starts; changing it stops what plays.</summary>
    AudioClip? Clip { get; set; }

    /// <summary>0..1, multiplied by the device's master volume.</summary>
    float Volume { get; set; }

    bool Loop { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends, or <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    bool IsPlaying { get; }

    /// <summary>Plays the clip from its start, or resumes it after <see cref="Pause"/>.</summary>
    void Play();

    void Pause();

    void Stop();
}
