using Loomfall.Engine.Storage;

namespace Loomfall.Engine.Audio;

/// <summary>
/// An encoded sound, as authored: the device decodes it when a source first plays it.
/// Clips are plain data, so tests and the game can make them without an audio device.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] data, AudioFormat format)
    {
        Name = name;
        Data = data;
        Format = format;
    }

    public string Name { get; }

    public byte[] Data { get; }

    public AudioFormat Format { get; }

    /// <summary>Length in seconds when known (the device fills it in after decoding), else 0.</summary>
    public float Length { get; set; }

    /// <summary>The largest sound file read: minutes of sound, far more than any of the game's.</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>A clip from a file; the format follows the extension.</summary>
    /// <exception cref="IOException">the path names no plain file of at most <see cref="MaxFileBytes"/> bytes.</exception>
    public static AudioClip FromFile(string path)
    {
        RegularFileRead read = RegularFile.Read(path, MaxFileBytes);
        return read.Data is byte[] data
            ? new(Path.GetFileName(path), data, AudioFormats.FromFileName(path))
            : throw new IOException(read.Problem);
    }

    /// <summary>A clip from bytes; the format follows the extension of <paramref name="fileName"/>.</summary>
    public static AudioClip FromBytes(string fileName, byte[] data) =>
        new(fileName, data, AudioFormats.FromFileName(fileName));

    public override string ToString() => Name;
}
