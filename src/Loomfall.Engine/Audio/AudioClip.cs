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

    /// <summary>A clip from a file; the format follows the extension.</summary>
    public static AudioClip FromFile(string path) =>
        new(Path.GetFileName(path), File.ReadAllBytes(path), AudioFormats.FromFileName(path));

    /// <summary>A clip from bytes; the format follows the extension of <paramref name="fileName"/>.</summary>
    public static AudioClip FromBytes(string fileName, byte[] data) =>
        new(fileName, data, AudioFormats.FromFileName(fileName));

    public override string ToString() => Name;
}
