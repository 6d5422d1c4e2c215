/*
 * Plays a clip for the engine through an instance made from the device's decoded buffer, and
 * returns to the device's pool when disposed. Two separate flags record who paused it, the game or
 * the application, and sound resumes only when neither holds it. The device pushes master volume
 * and application pauses into its live sources, while Play, Pause and Stop come from the source's
 * user.
 */
using Loomfall.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Loomfall.Desktop.Audio;

/// <summary>One pooled player of clips on the OpenAL device.</summary>
public sealed class OpenAlAudioSource : IAudioSource
{
    private readonly OpenAlAudioDevice device;
    private AudioClip? clip;
    private SoundEffectInstance? instance;
    private float volume = 1f;
    private bool loop;
    private bool pausedByGame;
    private bool pausedByApp;

    internal OpenAlAudioSource(OpenAlAudioDevice device) => this.device = device;

    internal bool InUse { get; set; }

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip != value)
            {
                Stop();
                clip = value;
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;

            // OpenAL takes the loop flag only before a source starts; it applies from the next Play.
        }
    }

    /// <summary>
    /// A source held only by the application's pause still counts as playing, which also keeps the
    /// device's Update from putting the mixer to sleep.
    /// </summary>
    public bool IsPlaying =>
        instance != null && !instance.IsDisposed && (instance.State == SoundState.Playing || (pausedByApp && !pausedByGame));

    public void Play()
    {
        if (clip == null)
        {
            return;
        }

        // Play after Pause continues from the same position. During an application pause only the
        // game's flag is cleared, and SetAppPaused(false) does the resuming.
        if (instance != null && pausedByGame && !instance.IsDisposed)
        {
            pausedByGame = false;
            if (!pausedByApp)
            {
                device.Al.Guard(instance.Resume);
            }

            return;
        }

        SoundEffect? effect = device.Effect(clip);
        if (effect == null)
        {
            return;
        }

        // Drops any earlier instance, so a Play that is not a continuation starts from the
        // beginning.
        Stop();
        device.Al.Guard(() =>
        {
            instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = volume * device.MasterVolume;
            if (!pausedByApp)
            {
                instance.Play();
            }
        });
    }

    public void Pause()
    {
        if (instance != null && !instance.IsDisposed && instance.State == SoundState.Playing)
        {
            device.Al.Guard(instance.Pause);
        }

        // Set even when the application's pause has already halted the instance, so the end of
        // that pause does not restart it. Without an instance there is nothing to hold, and the
        // flag stays false.
        pausedByGame = instance != null;
    }

    public void Stop()
    {
        SoundEffectInstance? i = instance;
        instance = null;
        pausedByGame = false;
        if (i != null)
        {
            device.Al.Guard(() =>
            {
                i.Stop();
                i.Dispose();
            });
        }
    }

    /// <summary>Gives the source back to the device's pool.</summary>
    public void Dispose()
    {
        if (!InUse)
        {
            return;
        }

        Release();
    }

    /// <summary>
    /// Resets the state to its defaults because the next CreateSource may hand out this same
    /// object. Clearing InUse makes a second Dispose do nothing.
    /// </summary>
    internal void Release()
    {
        Stop();
        clip = null;
        volume = 1f;
        loop = false;
        pausedByApp = false;
        InUse = false;
        device.Return(this);
    }

    internal void ApplyVolume()
    {
        if (instance != null && !instance.IsDisposed)
        {
            // The two volumes multiply: a source at 0.5 under a master of 0.4 sounds at 0.2.
            device.Al.Guard(() => instance.Volume = volume * device.MasterVolume);
        }
    }

    internal void SetAppPaused(bool paused)
    {
        if (pausedByApp == paused)
        {
            return;
        }

        // Stored before the early return, so Play and IsPlaying see the pause even when there is
        // no instance yet.
        pausedByApp = paused;
        if (instance == null || instance.IsDisposed || pausedByGame)
        {
            return;
        }

        if (paused && instance.State == SoundState.Playing)
        {
            device.Al.Guard(instance.Pause);
        }
        else if (!paused && instance.State == SoundState.Paused)
        {
            device.Al.Guard(instance.Resume);
        }
    }
}
