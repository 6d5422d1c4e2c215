namespace Loomfall.Engine.Audio;

/// <summary>The encodings the sound players decode.</summary>
public enum AudioFormat
{
    Ogg,
    Mp3,
    Wav,
}
