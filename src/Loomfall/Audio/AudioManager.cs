using System.Collections;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;


namespace Loomfall.Audio;

/// <summary>
/// Authored clips on the engine's audio sources, each played by a pooled <see cref="SoundPlayer"/> that queues
/// clips and actions with delays. New work goes to an idle player, or to a new one when all are busy; the pool
/// grows as needed and never shrinks. The engine sources are muted as a whole through the device's master volume,
/// which the settings' binder sets from the sound setting. The first manager of a stage is its <c>Service&lt;AudioManager&gt;()</c>.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Logged for a clip index outside <see cref="Clips"/>.</summary>
    public const string ClipIndexError = "音效资源下标超出范围";

    /// <summary>The file of clip 0, the sound of the opening deal, in the sound folder.</summary>
    public const string DealClipFile = "clip_deal.ogg";

    private readonly List<SoundPlayer> players = [];
    private IAudioDevice device = new SilentAudioDevice();

    /// <summary>The authored clips; clip 0 is the opening-deal sound (null where a file could not be had).</summary>
    public List<AudioClip?> Clips { get; } = [];

    /// <summary>The pool of players, in creation order.</summary>
    public IReadOnlyList<SoundPlayer> Players => players;

    public override void Awake()
    {
        Stage? stage = Stage;
        if (stage == null)
        {
            Log.Error("the sound players need a scene to find their audio device");
            return;
        }

        if (stage.GetService<AudioManager>() is not { IsDestroyed: false })
        {
            stage.SetService(this);
        }

        device = AudioServices.DeviceOf(stage);
        Clips.Add(LoadClip(Path.Combine(AudioServices.SoundFolderOf(stage), DealClipFile)));
    }

    public override void OnDestroy()
    {
        foreach (SoundPlayer p in players)
        {
            p.Stop();
            p.AudioSource.Dispose();
        }

        Stage?.RemoveService(this);
    }

    /// <summary>Clip <paramref name="index"/>, or null (logged) for an index outside <see cref="Clips"/>.</summary>
    public AudioClip? GetClip(int index)
    {
        if (index < 0 || index >= Clips.Count)
        {
            Log.Error(ClipIndexError);
            return null;
        }

        return Clips[index];
    }

    /// <summary>Plays clip <paramref name="index"/> after <paramref name="delay"/> seconds on an idle player; returns the player.</summary>
    public SoundPlayer Play(int index, float delay) => Play(GetClip(index), delay);

    /// <summary>Plays <paramref name="clip"/> after <paramref name="delay"/> seconds on an idle player; returns the player.</summary>
    public SoundPlayer Play(AudioClip? clip, float delay)
    {
        SoundPlayer? player = null;
        foreach (SoundPlayer p in players)
        {
            if (!p.IsBusy)
            {
                player = p;
                break;
            }
        }

        if (player == null)
        {
            player = new SoundPlayer(this, device.CreateSource());
            players.Add(player);
        }

        return player.Play(clip, delay);
    }

    private static AudioClip? LoadClip(string file)
    {
        try
        {
            return AudioClip.FromFile(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"sound \"{Path.GetFileName(file)}\" could not be read ({file}): {e.Message}");
            return null;
        }
    }

    /// <summary>One engine audio source with a queue of steps (a clip or an action after a delay), run strictly one after another.</summary>
    public sealed class SoundPlayer
    {
        private readonly Queue<Step> queue = new();
        private int generation;
        private bool busy;

        internal SoundPlayer(AudioManager manager, IAudioSource audioSource)
        {
            this.Manager = manager;
            this.AudioSource = audioSource;
        }

        /// <summary>The engine source it plays on.</summary>
        public IAudioSource AudioSource { get; }

        /// <summary>The manager that hosts its queue runner.</summary>
        public AudioManager Manager { get; }

        /// <summary>Steps not started yet.</summary>
        public int Pending => queue.Count;

        /// <summary>True while its source plays a clip it started.</summary>
        public bool IsPlaying { get; private set; }

        /// <summary>The runner working through the queue; present while the player is busy.</summary>
        public Coroutine? Runner { get; private set; }

        /// <summary>True from the first queued step until the queue has run out (or <see cref="Stop"/>).</summary>
        public bool IsBusy => busy;

        /// <summary>Queues clip <paramref name="index"/> of the manager (see <see cref="Play(AudioClip?, float)"/>).</summary>
        public SoundPlayer Play(int index, float delay) => Play(Manager.GetClip(index), delay);

        /// <summary>
        /// Queues <paramref name="clip"/> to play <paramref name="delay"/> seconds after the steps before it. A negative
        /// delay interrupts: what plays is stopped, the queue emptied, and the clip plays at once. A null clip plays nothing.
        /// </summary>
        public SoundPlayer Play(AudioClip? clip, float delay) => Enqueue(new Step(clip, null, delay));

        /// <summary>Queues an action, with the same delays as <see cref="Play(AudioClip?, float)"/>.</summary>
        public SoundPlayer Do(Action callback, float delay) => Enqueue(new Step(null, callback, delay));

        /// <summary>Stops at once: the sound it plays, its queue and its runner; the player becomes idle.</summary>
        public void Stop()
        {
            generation++;
            queue.Clear();
            busy = false;
            Coroutine? running = Runner;
            Runner = null;
            running?.Stop();
            if (IsPlaying)
            {
                AudioSource.Stop();
                AudioSource.Clip = null;
                IsPlaying = false;
            }
        }

        private SoundPlayer Enqueue(Step step)
        {
            if (step.Delay < 0f)
            {
                Stop();
                step = step with { Delay = 0f };
            }

            queue.Enqueue(step);
            if (!busy)
            {
                if (!Manager.IsLive)
                {
                    Log.Error("sound player: its manager is not active; the queued sound is dropped");
                    queue.Clear();
                    return this;
                }

                int token = ++generation;
                busy = true;

                // The runner starts at once, so a step without delay plays in this very call; it may also end in it.
                Coroutine c = Manager.StartCoroutine(Run(token));
                if (token == generation && c.IsRunning)
                {
                    Runner = c;
                }
            }

            return this;
        }

        private IEnumerator Run(int token)
        {
            while (token == generation && queue.Count > 0)
            {
                Step step = queue.Dequeue();
                float left = step.Delay;
                while (left > 0f)
                {
                    yield return null;
                    if (token != generation)
                    {
                        yield break;
                    }

                    left -= (Manager.Stage)?.DeltaTime ?? 0f;
                }

                if (step.Action != null)
                {
                    try
                    {
                        step.Action();
                    }
                    catch (Exception e)
                    {
                        Log.Error("sound player action failed: " + e);
                    }

                    continue;
                }

                if (step.Clip == null)
                {
                    continue;
                }

                AudioSource.Clip = step.Clip;
                AudioSource.Play();
                IsPlaying = true;
                while (token == generation && AudioSource.IsPlaying)
                {
                    yield return null;
                }

                if (token != generation)
                {
                    yield break;
                }

                IsPlaying = false;
                AudioSource.Clip = null;
            }

            if (token == generation)
            {
                busy = false;
                Runner = null;
            }
        }

        private readonly record struct Step(AudioClip? Clip, Action? Action, float Delay);
    }
}
