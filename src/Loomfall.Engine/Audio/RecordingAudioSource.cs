/*
 * Simulates playback with two flags and a position in seconds, decoding nothing. Play logs each
 * fresh start to the owning device. The device's Advance then moves the position, which ends the
 * clip or wraps it.
 */
namespace Loomfall.Engine.Audio;

/// <summary>A recording audio source.</summary>
public sealed class RecordingAudioSource : IAudioSource
{
    private readonly RecordingAudioDevice device;
    private AudioClip? clip;
    private float position;

    internal RecordingAudioSource(RecordingAudioDevice device) => this.device = device;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            // Assigning the same instance again leaves playback running; another clip, or null,
            // also clears a pause.
            if (!ReferenceEquals(clip, value))
            {
                Stop();
                clip = value;
            }
        }
    }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public void Play()
    {
        if (clip == null)
        {
            return;
        }

        // A resume keeps the position and records nothing; Play while already playing restarts at
        // 0 and records again.
        if (!IsPaused)
        {
            position = 0;
            device.Record(new AudioPlay(clip.Name, Volume, device.MasterVolume, false));
        }

        IsPaused = false;
        IsPlaying = true;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        position = 0;
    }

    /// <summary>Ends the clip as if it had played to its end (a looping clip stops too).</summary>
    public void Finish() => Stop();

    public void Dispose() => Stop();

    internal void Advance(float seconds)
    {
        // The clip's own length wins over the device's fallback; at 0 time never ends it.
        float length = clip == null ? 0f : clip.Length > 0 ? clip.Length : device.UnknownClipLength;
        if (!IsPlaying || length <= 0)
        {
            return;
        }

        position += seconds;
        if (position >= length)
        {
            if (Loop)
            {
                // Keeps the overshoot: 2.5 in a 2-second clip becomes 0.5. No new play is
                // recorded.
                position %= length;
            }
            else
            {
                Stop();
            }
        }
    }
}
