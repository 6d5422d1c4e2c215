/*
 * Plays one clip at a time through a SoundEffectInstance that Play creates and Stop disposes.
 * Volume and loop live in fields, so they can be set before anything plays and carry over to the
 * next instance. Calls that change the voice go through the shared OpenAlAudio guard, which skips
 * them once the output is silent.
 */
using Microsoft.Xna.Framework.Audio;

namespace Loomfall.Desktop.Audio;

/// <summary>One playing voice for longer sounds (music, the deal clip), with its own volume and loop flag.</summary>
public sealed class DesktopAudioSource : IDisposable
{
    private readonly OpenAlAudio audio;
    private SoundEffect? clip;
    private SoundEffectInstance? instance;
    private float volume = 1f;
    private bool loop;

    internal DesktopAudioSource(OpenAlAudio audio) => this.audio = audio;

    public SoundEffect? Clip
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
            if (instance != null)
            {
                audio.Guard(() => instance.Volume = volume);
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            // A sounding instance keeps its old flag; the stored value reaches the next instance
            // in Play.
            if (instance != null && instance.State == SoundState.Stopped)
            {
                audio.Guard(() => instance.IsLooped = loop);
            }
        }
    }

    public bool IsPlaying => instance != null && !instance.IsDisposed && instance.State == SoundState.Playing;

    public void Play()
    {
        if (clip == null || audio.IsSilent)
        {
            return;
        }

        audio.Guard(() =>
        {
            // The old instance is replaced, so Play starts the clip from its beginning even while
            // it sounds.
            instance?.Dispose();
            instance = clip.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = volume;
            instance.Play();
        });
    }

    public void Pause() => audio.Guard(() => instance?.Pause());

    public void Resume() => audio.Guard(() => instance?.Resume());

    public void Stop()
    {
        SoundEffectInstance? i = instance;
        // Cleared before the guarded call, so the source holds no instance even if that call is
        // skipped or fails.
        instance = null;
        if (i != null)
        {
            audio.Guard(() =>
            {
                i.Stop();
                i.Dispose();
            });
        }
    }

    public void Dispose() => Stop();
}
