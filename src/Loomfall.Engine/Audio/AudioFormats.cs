namespace Loomfall.Engine.Audio;

/// <summary>Maps file names to <see cref="AudioFormat"/> by their extension.</summary>
public static class AudioFormats
{
    /// <summary>The format named by the extension of <paramref name="fileName"/> (case-insensitive).</summary>
    /// <exception cref="NotSupportedException">the extension is not .ogg, .mp3 or .wav.</exception>
    public static AudioFormat FromFileName(string fileName)
    {
        if (TryFromFileName(fileName, out AudioFormat format))
        {
            return format;
        }

        throw new NotSupportedException($"sound \"{fileName}\" is not an .ogg, .mp3 or .wav file");
    }

    public static bool TryFromFileName(string fileName, out AudioFormat format)
    {
        switch (Path.GetExtension(fileName).ToLowerInvariant())
        {
            case ".ogg":
                format = AudioFormat.Ogg;
                return true;
            case ".mp3":
                format = AudioFormat.Mp3;
                return true;
            case ".wav":
                format = AudioFormat.Wav;
                return true;
            default:
                format = default;
                return false;
        }
    }
}
