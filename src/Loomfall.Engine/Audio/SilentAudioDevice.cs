namespace Loomfall.Engine.Audio;

/// <summary>
/// The device when there is no sound output: loads succeed (so ids stay valid), plays start nothing,
/// sources never report playing, so anything waiting for a clip to end goes on at once.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public float MasterVolume { get; set; } = 1f;

    public bool IsSilent => true;

    public ISoundPool CreateSoundPool(int maxStreams = 16) => new SilentPool(maxStreams);

    public IAudioSource CreateSource() => new SilentSource();

    private sealed class SilentPool(int maxStreams) : ISoundPool
    {
        private int nextId;

        public int MaxStreams => maxStreams;

        public int Load(string path) => ++nextId;

        public int Load(byte[] data, string fileName) => ++nextId;

        public int Play(int soundId, float volume = 1f) => 0;

        public void Stop(int streamId)
        {
        }

        public void Unload(int soundId)
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class SilentSource : IAudioSource
    {
        public AudioClip? Clip { get; set; }

        public float Volume { get; set; } = 1f;

        public bool Loop { get; set; }

        public bool IsPlaying => false;

        public void Play()
        {
        }

        public void Pause()
        {
        }

        public void Stop()
        {
        }

        public void Dispose()
        {
        }
    }
}
