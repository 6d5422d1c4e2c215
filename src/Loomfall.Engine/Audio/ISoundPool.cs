namespace Loomfall.Engine.Audio;

/// <summary>
/// Short game sounds, decoded once when loaded and started with no delay; at most
/// <see cref="MaxStreams"/> play at once (the oldest stream gives way to a new one).
/// </summary>
public interface ISoundPool : IDisposable
{
    /// <summary>How many streams may sound at once (16 for the game's pool).</summary>
    int MaxStreams { get; }

    /// <summary>Loads and decodes a sound file; the format follows the extension (ogg, mp3, wav).</summary>
    /// <returns>
    /// The sound id (above 0), or 0 when the file cannot be read or decoded (the failure is logged). A pool that
    /// decodes on a worker gives the id of a readable file at once; should it not decode, it is logged then and
    /// the id plays nothing.
    /// </returns>
    int Load(string path);

    /// <summary>Loads encoded bytes; <paramref name="fileName"/> names the format by its extension.</summary>
    /// <returns>The sound id (above 0), or 0 when the bytes cannot be decoded (the failure is logged).</returns>
    int Load(byte[] data, string fileName);

    /// <summary>Starts sound <paramref name="soundId"/> once at <paramref name="volume"/> (0..1).</summary>
    /// <returns>The stream id (above 0), or 0 when nothing was started (unknown id, silent device).</returns>
    int Play(int soundId, float volume = 1f);

    /// <summary>Stops a stream started by <see cref="Play"/>; unknown or finished streams are ignored.</summary>
    void Stop(int streamId);

    /// <summary>Frees a loaded sound; its playing streams stop.</summary>
    void Unload(int soundId);
}
