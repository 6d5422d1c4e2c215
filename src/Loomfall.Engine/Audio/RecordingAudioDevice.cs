namespace Loomfall.Engine.Audio;

/// <summary>
/// A test device that hears nothing and writes down everything started on it. A source keeps
/// "playing" until the test ends it (<see cref="FinishAll"/>, <see cref="RecordingAudioSource.Finish"/>)
/// or, when its clip has a <see cref="AudioClip.Length"/> (or the device a <see cref="UnknownClipLength"/>), until
/// <see cref="Advance"/> has moved past it.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioPlay> plays = [];
    private readonly List<RecordingAudioSource> sources = [];
    private readonly List<RecordingSoundPool> pools = [];

    public float MasterVolume { get; set; } = 1f;

    public bool IsSilent => false;

    /// <summary>
    /// Seconds a clip of unknown length (nothing here decodes it) plays before <see cref="Advance"/> ends it, as a
    /// real device ends every clip; 0 keeps such a clip playing until the test ends it.
    /// </summary>
    public float UnknownClipLength { get; set; }

    /// <summary>Every sound started, in order.</summary>
    public IReadOnlyList<AudioPlay> Plays => plays;

    public IReadOnlyList<RecordingAudioSource> Sources => sources;

    public IReadOnlyList<RecordingSoundPool> Pools => pools;

    public ISoundPool CreateSoundPool(int maxStreams = 16)
    {
        var pool = new RecordingSoundPool(this, maxStreams);
        pools.Add(pool);
        return pool;
    }

    public IAudioSource CreateSource()
    {
        var source = new RecordingAudioSource(this);
        sources.Add(source);
        return source;
    }

    /// <summary>Ends every playing source, as if each clip had reached its end.</summary>
    public void FinishAll()
    {
        foreach (RecordingAudioSource s in sources)
        {
            s.Finish();
        }
    }

    /// <summary>Moves the playback time of every playing source; clips with a known length end when passed.</summary>
    public void Advance(float seconds)
    {
        foreach (RecordingAudioSource s in sources)
        {
            s.Advance(seconds);
        }
    }

    public void ClearPlays() => plays.Clear();

    internal void Record(AudioPlay play) => plays.Add(play);
}
