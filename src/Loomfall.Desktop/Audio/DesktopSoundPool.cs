using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;

namespace Loomfall.Desktop.Audio;

/// <summary>
/// A low-latency effect pool: sounds are decoded once into buffers and played on at most
/// <see cref="MaxStreams"/> voices at a time. When every voice is busy, the lowest-priority (then the
/// oldest) voice gives way to a new sound of at least its priority; otherwise the new one is dropped.
/// Plain <see cref="Play(int, float)"/> calls all share one priority, so the oldest gives way.
/// </summary>
public sealed class DesktopSoundPool : ISoundPool
{
    private readonly IVoiceBackend backend;
    private readonly Dictionary<int, Loaded> sounds = [];
    private readonly List<Voice> voices = [];
    private int nextSound = 1;
    private int nextStream = 1;
    private long order;
    private Task decodingQueue = Task.CompletedTask;

    public DesktopSoundPool(IVoiceBackend backend, int maxStreams = 16)
    {
        this.backend = backend;
        MaxStreams = Math.Max(1, maxStreams);
    }

    public int MaxStreams { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Voices sounding now (a looping, paused or unfinished one counts).</summary>
    public int ActiveVoices
    {
        get
        {
            Reap();
            return voices.Count;
        }
    }

    /// <summary>
    /// Loads a sound file; returns its id, or 0 (logged) when it cannot be read or is of no known type. The file is
    /// read at once but decoded on a worker: the game's sounds (a few hundred milliseconds of decoding on one
    /// thread) are loaded while it starts, and none is needed before the table is up. The first play of a sound
    /// still decoding waits for it; one that turns out undecodable is logged then and plays nothing.
    /// </summary>
    public int Load(string path)
    {
        string name = System.IO.Path.GetFileName(path);
        string extension = System.IO.Path.GetExtension(path);
        if (!SoundDecoder.Decodes(extension))
        {
            Log.Error("sound \"" + path + "\" could not be loaded: unsupported sound file type \"" + extension + "\"");
            return 0;
        }

        RegularFileRead read = RegularFile.Read(path, AudioClip.MaxFileBytes);
        if (read.Data is not byte[] data)
        {
            Log.Error("sound \"" + path + "\" could not be loaded: " + read.Problem);
            return 0;
        }

        // One after the other on one worker: side by side, the decoders' allocations contend for the collector's
        // allocation lock with each other and with the frame thread.
        int id = nextSound++;
        Task<PcmClip> decoding = decodingQueue.ContinueWith(
            _ => SoundDecoder.Decode(new MemoryStream(data, false), extension), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        decodingQueue = decoding;
        sounds[id] = new Loaded(name, decoding);
        return id;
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

    public int Load(PcmClip clip, string name)
    {
        int id = nextSound++;
        sounds[id] = new Loaded(name, null) { Buffer = backend.CreateBuffer(clip) };
        return id;
    }

    public bool IsLoaded(int soundId) => sounds.ContainsKey(soundId);

    /// <summary>Starts a sound once at the same volume on both sides.</summary>
    public int Play(int soundId, float volume = 1f) => Play(soundId, volume, volume, 0, 0, 1f);

    /// <summary>
    /// Plays a loaded sound. <paramref name="loop"/> is the number of extra repeats (-1 forever);
    /// <paramref name="rate"/> is the playback speed, 0.5 to 2. Returns a stream id, or 0 when not played.
    /// </summary>
    public int Play(int soundId, float left, float right, int priority, int loop, float rate)
    {
        if (!sounds.TryGetValue(soundId, out Loaded? s) || !Ready(soundId, s, wait: true) || s.Buffer == null || backend.IsSilent)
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

        float l = Math.Clamp(left, 0f, 1f), r = Math.Clamp(right, 0f, 1f);
        float vol = Math.Max(l, r);
        float pan = vol <= 0f ? 0f : Math.Clamp((r - l) / vol, -1f, 1f);
        float pitch = Math.Clamp(MathF.Log2(Math.Clamp(float.IsFinite(rate) ? rate : 1f, 0.5f, 2f)), -1f, 1f);
        IVoice? v = backend.Start(s.Buffer, vol, pan, pitch, loop < 0);
        if (v == null)
        {
            return 0;
        }

        var voice = new Voice(nextStream++, v, s, priority, loop < 0 ? 0 : loop, order++);
        voices.Add(voice);
        return voice.Stream;
    }

    public void Stop(int streamId)
    {
        Voice? v = Find(streamId);
        if (v != null)
        {
            StopVoice(v);
        }
    }

    public void Pause(int streamId)
    {
        if (Find(streamId) is { } v)
        {
            v.PausedByGame = true;
            v.Handle.Pause();
        }
    }

    public void Resume(int streamId)
    {
        if (Find(streamId) is { } v)
        {
            v.PausedByGame = false;
            if (!v.PausedByApp)
            {
                v.Handle.Resume();
            }
        }
    }

    /// <summary>Pauses every sounding voice (the application is paused) or resumes the ones it paused.</summary>
    public void SetPaused(bool paused)
    {
        foreach (Voice v in voices)
        {
            if (paused && !v.PausedByApp && !v.PausedByGame)
            {
                v.Handle.Pause();
                v.PausedByApp = true;
            }
            else if (!paused && v.PausedByApp)
            {
                v.Handle.Resume();
                v.PausedByApp = false;
            }
        }
    }

    public void Unload(int soundId)
    {
        if (sounds.Remove(soundId, out Loaded? s))
        {
            foreach (Voice v in voices.Where(v => v.Sound == s).ToList())
            {
                StopVoice(v);
            }

            if (s.Buffer != null)
            {
                backend.ReleaseBuffer(s.Buffer);
            }
        }
    }

    /// <summary>Once per frame: restarts counted repeats, frees finished voices and gives decoded sounds their buffers.</summary>
    public void Update()
    {
        Reap();
        foreach ((int id, Loaded s) in sounds)
        {
            if (s.Decoding is { IsCompleted: true })
            {
                Ready(id, s, wait: false);
                break;
            }
        }
    }

    /// <summary>Whether sound <paramref name="id"/> is decoded (waiting for it with <paramref name="wait"/>), its buffer made.</summary>
    private bool Ready(int id, Loaded s, bool wait)
    {
        if (s.Decoding is not Task<PcmClip> decoding)
        {
            return true;
        }

        if (!wait && !decoding.IsCompleted)
        {
            return false;
        }

        s.Decoding = null;
        try
        {
            s.Buffer = backend.CreateBuffer(decoding.GetAwaiter().GetResult());
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Error("sound \"" + s.Name + "\" could not be decoded: " + e.Message);
            sounds.Remove(id);
            return false;
        }
    }

    public void Dispose()
    {
        IsDisposed = true;
        foreach (Voice v in voices.ToList())
        {
            StopVoice(v);
        }

        foreach (Loaded s in sounds.Values)
        {
            if (s.Buffer != null)
            {
                backend.ReleaseBuffer(s.Buffer);
            }
        }

        sounds.Clear();
    }

    private Voice? Find(int streamId) => voices.Find(x => x.Stream == streamId);

    private void Reap()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Voice v = voices[i];
            if (!v.Handle.IsStopped || v.PausedByApp)
            {
                continue;
            }

            if (v.RepeatsLeft > 0)
            {
                v.RepeatsLeft--;
                v.Handle.Restart();
                continue;
            }

            v.Handle.Dispose();
            voices.RemoveAt(i);
        }
    }

    private void StopVoice(Voice v)
    {
        v.Handle.Stop();
        v.Handle.Dispose();
        voices.Remove(v);
    }

    /// <summary>A loaded sound: its output buffer once decoded (none on a silent device), or the decoding under way.</summary>
    private sealed class Loaded(string name, Task<PcmClip>? decoding)
    {
        public string Name { get; } = name;

        public Task<PcmClip>? Decoding { get; set; } = decoding;

        public object? Buffer { get; set; }
    }

    private sealed class Voice(int stream, IVoice handle, Loaded sound, int priority, int repeats, long order)
    {
        public int Stream { get; } = stream;

        public IVoice Handle { get; } = handle;

        public Loaded Sound { get; } = sound;

        public int Priority { get; } = priority;

        public int RepeatsLeft { get; set; } = repeats;

        public long Order { get; } = order;

        public bool PausedByApp { get; set; }

        public bool PausedByGame { get; set; }
    }
}
