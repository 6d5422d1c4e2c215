namespace Loomfall.Desktop.Audio;

/// <summary>Hands out audio sources and takes them back, so short-lived players do not churn OpenAL sources.</summary>
public sealed class AudioSourcePool(OpenAlAudio audio) : IDisposable
{
    private readonly Stack<DesktopAudioSource> free = new();
    private readonly HashSet<DesktopAudioSource> rented = [];
    private readonly List<DesktopAudioSource> pausedByApp = [];

    public int Rented => rented.Count;

    public DesktopAudioSource Rent()
    {
        DesktopAudioSource s = free.Count > 0 ? free.Pop() : new DesktopAudioSource(audio);
        rented.Add(s);
        return s;
    }

    public void Return(DesktopAudioSource source)
    {
        if (rented.Remove(source))
        {
            source.Stop();
            source.Clip = null;
            source.Volume = 1f;
            source.Loop = false;
            free.Push(source);
        }
    }

    /// <summary>Pauses or resumes every rented source (the application's pause).</summary>
    public void SetPaused(bool paused)
    {
        if (paused)
        {
            foreach (DesktopAudioSource s in rented.Where(s => s.IsPlaying))
            {
                s.Pause();
                pausedByApp.Add(s);
            }
        }
        else
        {
            // Only what the pause stopped starts again; a source paused by the game stays paused.
            foreach (DesktopAudioSource s in pausedByApp.Where(rented.Contains))
            {
                s.Resume();
            }

            pausedByApp.Clear();
        }
    }

    public void Dispose()
    {
        foreach (DesktopAudioSource s in rented.Concat(free))
        {
            s.Dispose();
        }

        rented.Clear();
        free.Clear();
    }
}
