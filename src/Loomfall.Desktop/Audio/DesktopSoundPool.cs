using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace Loomfall.Desktop.Audio;

/// <summary>
/// A low-latency effect pool: sounds are loaded once into OpenAL buffers and played on at most
/// <see cref="MaxStreams"/> voices at a time. When every voice is busy, the lowest-priority (then the
/// oldest) voice gives way to a new sound of at least its priority; otherwise the new one is dropped.
/// </summary>
public sealed class DesktopSoundPool : ISoundPool
{
    private readonly OpenAlAudio audio;
    private readonly Dictionary<int, Loaded> sounds = [];
    private readonly List<Voice> voices = [];
    private int nextSound = 1;
    private int nextStream = 1;
    private long order;

    public DesktopSoundPool(OpenAlAudio audio, int maxStreams = 16)
    {
        this.audio = audio;
        MaxStreams = Math.Max(1, maxStreams);
    }

    public int MaxStreams { get; }

    /// <summary>Voices sounding now (a looping or unfinished one counts).</summary>
    public int ActiveVoices
    {
        get
        {
            Reap();
            return voices.Count;
        }
    }

    /// <summary>Loads a sound file; returns its id, or 0 (logged) when it cannot be read.</summary>
    public int Load(string path)
    {
        try
        {
            return Load(SoundDecoder.DecodeFile(path), System.IO.Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error("sound \"" + path + "\" could not be loaded: " + e.Message);
            return 0;
        }
    }

    public int Load(byte[] data, string fileName)
    {
        try
        {
            return Load(SoundDecoder.Decode(new MemoryStream(data, false), System.IO.Path.GetExtension(fileName)), fileName);
        }
        catch (InvalidDataException e)
        {
            Log.Error("sound \"" + fileName + "\" could not be decoded: " + e.Message);
            return 0;
        }
    }

    /// <summary>Starts a sound once at the same volume on both sides.</summary>
    public int Play(int soundId, float volume = 1f) => Play(soundId, volume, volume, 0, 0, 1f);

    public bool IsDisposed { get; private set; }

    public int Load(PcmClip clip, string name)
    {
        int id = nextSound++;
        sounds[id] = new Loaded(name, clip, audio.Create(clip));
        return id;
    }

    public bool IsLoaded(int soundId) => sounds.ContainsKey(soundId);

    /// <summary>
    /// Plays a loaded sound. <paramref name="loop"/> is the number of extra repeats (-1 forever);
    /// <paramref name="rate"/> is the playback speed, 0.5 to 2. Returns a stream id, or 0 when not played.
    /// </summary>
    public int Play(int soundId, float left, float right, int priority, int loop, float rate)
    {
        if (!sounds.TryGetValue(soundId, out Loaded? s) || s.Effect == null || audio.IsSilent)
        {
            return 0;
        }

        Reap();
        if (voices.Count >= MaxStreams)
        {
            Voice victim = voices.OrderBy(v => v.Priority).ThenBy(v => v.Order).First();
            if (victim.Priority > priority)
            {
                return 0;
            }

            StopVoice(victim);
        }

        SoundEffectInstance? instance = null;
        audio.Guard(() =>
        {
            instance = s.Effect.CreateInstance();
            float l = Math.Clamp(left, 0f, 1f), r = Math.Clamp(right, 0f, 1f);
            float vol = Math.Max(l, r);
            instance.Volume = vol;
            instance.Pan = vol <= 0f ? 0f : Math.Clamp((r - l) / vol, -1f, 1f);
            instance.Pitch = Math.Clamp(MathF.Log2(Math.Clamp(rate, 0.5f, 2f)), -1f, 1f);
            instance.IsLooped = loop < 0;
            instance.Play();
        });
        if (instance == null)
        {
            return 0;
        }

        var voice = new Voice(nextStream++, instance, priority, loop < 0 ? 0 : loop, order++) { Source = s.Effect };
        voices.Add(voice);
        return voice.Stream;
    }

    public void Stop(int streamId)
    {
        Voice? v = voices.Find(x => x.Stream == streamId);
        if (v != null)
        {
            StopVoice(v);
        }
    }

    public void Pause(int streamId)
    {
        if (Find(streamId) is { } v)
        {
            audio.Guard(v.Instance.Pause);
        }
    }

    public void Resume(int streamId)
    {
        if (Find(streamId) is { } v)
        {
            audio.Guard(v.Instance.Resume);
        }
    }

    /// <summary>Pauses every voice (the application is paused) or resumes them.</summary>
    public void SetPaused(bool paused)
    {
        foreach (Voice v in voices)
        {
            audio.Guard(() =>
            {
                if (paused && v.Instance.State == SoundState.Playing)
                {
                    v.Instance.Pause();
                    v.PausedByApp = true;
                }
                else if (!paused && v.PausedByApp)
                {
                    v.Instance.Resume();
                    v.PausedByApp = false;
                }
            });
        }
    }

    public void Unload(int soundId)
    {
        if (sounds.Remove(soundId, out Loaded? s))
        {
            foreach (Voice v in voices.Where(v => v.Source == s.Effect).ToList())
            {
                StopVoice(v);
            }

            s.Effect?.Dispose();
        }
    }

    /// <summary>Once per frame: restarts counted repeats and frees finished voices.</summary>
    public void Update() => Reap();

    public void Dispose()
    {
        IsDisposed = true;
        foreach (Voice v in voices.ToList())
        {
            StopVoice(v);
        }

        foreach (Loaded s in sounds.Values)
        {
            s.Effect?.Dispose();
        }

        sounds.Clear();
    }

    private Voice? Find(int streamId) => voices.Find(x => x.Stream == streamId);

    private void Reap()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Voice v = voices[i];
            if (v.Instance.IsDisposed || v.Instance.State != SoundState.Stopped)
            {
                if (v.Instance.IsDisposed)
                {
                    voices.RemoveAt(i);
                }

                continue;
            }

            if (v.RepeatsLeft > 0)
            {
                v.RepeatsLeft--;
                audio.Guard(v.Instance.Play);
                continue;
            }

            v.Instance.Dispose();
            voices.RemoveAt(i);
        }
    }

    private void StopVoice(Voice v)
    {
        audio.Guard(() =>
        {
            v.Instance.Stop();
            v.Instance.Dispose();
        });
        voices.Remove(v);
    }

    private sealed record Loaded(string Name, PcmClip Clip, SoundEffect? Effect);

    private sealed class Voice(int stream, SoundEffectInstance instance, int priority, int repeats, long order)
    {
        public int Stream { get; } = stream;

        public SoundEffectInstance Instance { get; } = instance;

        public SoundEffect? Source { get; init; }

        public int Priority { get; } = priority;

        public int RepeatsLeft { get; set; } = repeats;

        public long Order { get; } = order;

        public bool PausedByApp { get; set; }
    }
}
