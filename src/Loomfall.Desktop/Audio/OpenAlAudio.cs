using Loomfall.Engine.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace Loomfall.Desktop.Audio;

/// <summary>
/// The sound output: OpenAL through MonoGame. When there is no usable device the program goes on
/// silently; that is logged once and every later call is a no-op.
/// </summary>
public sealed class OpenAlAudio
{
    private float masterVolume = 1f;
    private bool deviceAsleep;

    private OpenAlAudio(bool silent) => IsSilent = silent;

    public bool IsSilent { get; private set; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            if (!IsSilent)
            {
                Guard(() => SoundEffect.MasterVolume = masterVolume);
            }
        }
    }

    /// <summary>Opens the default device; never throws.</summary>
    public static OpenAlAudio Open()
    {
        var audio = new OpenAlAudio(false);
        audio.Guard(() =>
        {
            // MonoGame opens the device on the first sound; a tiny probe finds out now rather than mid-game.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            SoundEffect.MasterVolume = 1f;
        });
        return audio;
    }

    public static OpenAlAudio Silent() => new(true);

    /// <summary>Whether the device's mixer is paused because nothing sounded for a while.</summary>
    public bool DeviceAsleep => deviceAsleep;

    /// <summary>Pauses the device's mixer (nothing is sounding); the next audio call resumes it.</summary>
    public void SleepDevice()
    {
        if (!IsSilent && !deviceAsleep && OpenAlDevicePause.Available)
        {
            deviceAsleep = true;
            OpenAlDevicePause.Pause();
        }
    }

    /// <summary>An OpenAL buffer for the clip, or null when silent.</summary>
    public SoundEffect? Create(PcmClip clip)
    {
        SoundEffect? effect = null;
        if (!IsSilent)
        {
            Guard(() => effect = new SoundEffect(clip.ToBytes(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));
        }

        return effect;
    }

    /// <summary>Runs an audio call; the first failure of the device turns all sound off for good.</summary>
    public void Guard(Action call)
    {
        if (IsSilent)
        {
            return;
        }

        try
        {
            // Whatever is asked of the output may be a sound starting: the device mixes again first.
            if (deviceAsleep)
            {
                deviceAsleep = false;
                OpenAlDevicePause.Resume();
            }

            call();
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException
            or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or BadImageFormatException)
        {
            IsSilent = true;
            Log.Info("audio: no usable sound device (" + e.GetType().Name + "), continuing without sound");
        }
    }
}
