/*
 * Keeps names by sound id and a list of started streams, and passes each successful Play to the
 * device's record with the master volume of that moment. Sounds and streams are numbered by
 * separate counters that rise from 1, so 0 is free to mean failure.
 */
namespace Loomfall.Engine.Audio;

/// <summary>A recording sound pool: loaded sounds by id and the streams started.</summary>
public sealed class RecordingSoundPool : ISoundPool
{
    private readonly RecordingAudioDevice device;
    private readonly Dictionary<int, string> loaded = [];
    private readonly List<int> streams = [];
    private int nextSound;
    private int nextStream;

    internal RecordingSoundPool(RecordingAudioDevice device, int maxStreams)
    {
        this.device = device;
        MaxStreams = maxStreams;
    }

    public int MaxStreams { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The file name of every loaded sound by id.</summary>
    public IReadOnlyDictionary<int, string> Loaded => loaded;

    /// <summary>Streams started and not stopped, oldest first (never more than <see cref="MaxStreams"/>).</summary>
    public IReadOnlyList<int> ActiveStreams => streams;

    /// <summary>
    /// The file is not opened: only its name goes on, with empty data that the other overload
    /// ignores, so a missing .ogg still gets an id.
    /// </summary>
    public int Load(string path) => Load([], Path.GetFileName(path));

    public int Load(byte[] data, string fileName)
    {
        if (IsDisposed || !AudioFormats.TryFromFileName(fileName, out _))
        {
            return 0;
        }

        loaded[++nextSound] = fileName;
        return nextSound;
    }

    public int Play(int soundId, float volume = 1f)
    {
        if (IsDisposed || !loaded.TryGetValue(soundId, out string? name))
        {
            return 0;
        }

        // With MaxStreams 2 and streams 1 and 2 active, the next Play drops 1 and leaves 2 and 3.
        if (streams.Count >= MaxStreams)
        {
            streams.RemoveAt(0);
        }

        streams.Add(++nextStream);
        device.Record(new AudioPlay(name, volume, device.MasterVolume, true));
        return nextStream;
    }

    public void Stop(int streamId) => streams.Remove(streamId);

    public void Unload(int soundId) => loaded.Remove(soundId);

    public void Dispose()
    {
        // From here on Load and Play return 0.
        IsDisposed = true;
        loaded.Clear();
        streams.Clear();
    }
}
