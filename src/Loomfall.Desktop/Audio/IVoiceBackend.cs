namespace Loomfall.Desktop.Audio;

/// <summary>What the sound pool needs from a sound output: buffers made from PCM and voices started on them.</summary>
public interface IVoiceBackend
{
    bool IsSilent { get; }

    /// <summary>A playable buffer for the clip, or null when nothing can be heard.</summary>
    object? CreateBuffer(PcmClip clip);

    void ReleaseBuffer(object buffer);

    /// <summary>Starts a voice; <paramref name="pan"/> is -1 (left) to 1, <paramref name="pitch"/> in octaves (-1..1).</summary>
    IVoice? Start(object buffer, float volume, float pan, float pitch, bool loop);
}

/// <summary>One sounding voice of a buffer.</summary>
public interface IVoice : IDisposable
{
    /// <summary>True once the sound ran out or was stopped.</summary>
    bool IsStopped { get; }

    void Restart();

    void Pause();

    void Resume();

    void Stop();
}
