using System.Runtime.CompilerServices;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace Loomfall.Desktop.Audio;

/// <summary>
/// The engine's audio device over OpenAL. Clips are decoded once, the first time a source plays them.
/// Sources are pooled: disposing one hands it back for the next <see cref="CreateSource"/>. The master
/// volume scales sources only; pool sounds are played at the volume their callers ask for.
/// </summary>
public sealed class OpenAlAudioDevice : IAudioDevice, IDisposable
{
    private readonly OpenAlAudio al;
    private readonly ConditionalWeakTable<AudioClip, Decoded> decoded = [];
    private readonly List<OpenAlAudioSource> live = [];
    private readonly Stack<OpenAlAudioSource> free = new();
    private readonly List<DesktopSoundPool> pools = [];
    private float masterVolume = 1f;
    private long quietSince = System.Diagnostics.Stopwatch.GetTimestamp();

    public OpenAlAudioDevice(OpenAlAudio al) => this.al = al;

    /// <summary>Opens the system's default output; silent (logged once) when there is none.</summary>
    public static OpenAlAudioDevice Open() => new(OpenAlAudio.Open());

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            foreach (OpenAlAudioSource s in live)
            {
                s.ApplyVolume();
            }
        }
    }

    public bool IsSilent => al.IsSilent;

    /// <summary>Sources handed out and not yet given back.</summary>
    public int LiveSources => live.Count;

    internal OpenAlAudio Al => al;

    public ISoundPool CreateSoundPool(int maxStreams = 16)
    {
        var pool = new DesktopSoundPool(new OpenAlVoices(al), maxStreams);
        pools.Add(pool);
        return pool;
    }

    public IAudioSource CreateSource()
    {
        OpenAlAudioSource s = free.Count > 0 ? free.Pop() : new OpenAlAudioSource(this);
        s.InUse = true;
        live.Add(s);
        return s;
    }

    /// <summary>The application paused or resumed: everything sounding stops for the pause and goes on after it.</summary>
    public void SetPaused(bool paused)
    {
        foreach (DesktopSoundPool p in pools)
        {
            p.SetPaused(paused);
        }

        foreach (OpenAlAudioSource s in live)
        {
            s.SetAppPaused(paused);
        }
    }

    /// <summary>Seconds of silence after which the device's mixer is paused.</summary>
    public const double SleepAfterSeconds = 2.0;

    /// <summary>
    /// Once per frame: pools restart repeats and free finished voices; after a while with nothing sounding the
    /// device's mixer is paused (an idle game would otherwise mix silence all the time), until the next sound.
    /// </summary>
    public void Update()
    {
        pools.RemoveAll(p => p.IsDisposed);
        bool sounding = false;
        foreach (DesktopSoundPool p in pools)
        {
            p.Update();
            sounding |= p.ActiveVoices > 0;
        }

        foreach (OpenAlAudioSource s in live)
        {
            sounding |= s.IsPlaying;
        }

        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (sounding || al.DeviceAsleep)
        {
            quietSince = now;
        }
        else if (System.Diagnostics.Stopwatch.GetElapsedTime(quietSince, now).TotalSeconds >= SleepAfterSeconds)
        {
            al.SleepDevice();
        }
    }

    public void Dispose()
    {
        foreach (OpenAlAudioSource s in live.ToList())
        {
            s.Release();
        }

        foreach (DesktopSoundPool p in pools)
        {
            p.Dispose();
        }

        pools.Clear();
    }

    internal void Return(OpenAlAudioSource s)
    {
        if (live.Remove(s))
        {
            free.Push(s);
        }
    }

    /// <summary>The OpenAL buffer of a clip (null when silent or undecodable; that is logged once per clip).</summary>
    internal SoundEffect? Effect(AudioClip clip)
    {
        if (decoded.TryGetValue(clip, out Decoded? d))
        {
            return d.Effect;
        }

        SoundEffect? effect = null;
        try
        {
            PcmClip pcm = SoundDecoder.Decode(new MemoryStream(clip.Data, false), "." + clip.Format.ToString().ToLowerInvariant());
            clip.Length = (float)pcm.Seconds;
            effect = al.Create(pcm);
        }
        catch (InvalidDataException e)
        {
            Log.Error("sound \"" + clip.Name + "\" could not be decoded: " + e.Message);
        }

        decoded.Add(clip, new Decoded(effect));
        return effect;
    }

    private sealed record Decoded(SoundEffect? Effect);
}
