using System.Collections;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Audio;

/// <summary>
/// Authored clips on the engine's audio sources, each played by a pooled <see cref="Soundplayer"/> that queues
/// clips and actions with delays. New work goes to an idle player, or to a new one when all are busy; the pool
/// grows as needed and never shrinks. The engine sources are muted as a whole through the listener volume
/// (<see cref="ApplySoundSetting"/>). The first manager of a stage is its <c>Service&lt;AudioManager&gt;()</c>.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Logged for a clip index outside <see cref="clips"/>.</summary>
    public const string ClipIndexError = "音效资源下标超出范围";

    /// <summary>The file of clip 0, the sound of the opening deal, in the sound folder.</summary>
    public const string DealClipFile = "clip_deal.ogg";

    private readonly List<Soundplayer> players = [];
    private IAudioDevice device = new SilentAudioDevice();

    /// <summary>
    /// The engine's global listener volume (0..1) on the stage's audio device: it scales every engine
    /// source, not the sound pool. 1 without a stage to ask.
    /// </summary>
    public float ListenerVolume
    {
        get => Stage is { } s ? AudioServices.DeviceOf(s).MasterVolume : 1f;
        set
        {
            if (Stage is { } s)
            {
                AudioServices.DeviceOf(s).MasterVolume = value;
            }
        }
    }

    /// <summary>The authored clips; clip 0 is the opening-deal sound (null where a file could not be had).</summary>
    public List<AudioClip?> clips { get; } = [];

    /// <summary>The pool of players, in creation order.</summary>
    public IReadOnlyList<Soundplayer> list => players;

    /// <summary>Sets the listener volume from the sound setting: 1 when on, 0 when off.</summary>
    public void ApplySoundSetting()
    {
        if (Stage is { } s)
        {
            ListenerVolume = s.GetService<DataManager>()!.SettingSoundControl ? 1f : 0f;
        }
    }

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
        clips.Add(LoadClip(Path.Combine(AudioServices.SoundFolderOf(stage), DealClipFile)));
    }

    public override void OnDestroy()
    {
        foreach (Soundplayer p in players)
        {
            p.Stop();
            p.audioSource.Dispose();
        }

        Stage?.RemoveService(this);
    }

    /// <summary>Clip <paramref name="index"/>, or null (logged) for an index outside <see cref="clips"/>.</summary>
    public AudioClip? GetClip(int index)
    {
        if (index < 0 || index >= clips.Count)
        {
            Log.Error(ClipIndexError);
            return null;
        }

        return clips[index];
    }

    /// <summary>Plays clip <paramref name="index"/> after <paramref name="delay"/> seconds on an idle player; returns the player.</summary>
    public Soundplayer Play(int index, float delay) => Play(GetClip(index), delay);

    /// <summary>Plays <paramref name="clip"/> after <paramref name="delay"/> seconds on an idle player; returns the player.</summary>
    public Soundplayer Play(AudioClip? clip, float delay)
    {
        Soundplayer? player = null;
        foreach (Soundplayer p in players)
        {
            if (!p.IsRun)
            {
                player = p;
                break;
            }
        }

        if (player == null)
        {
            player = new Soundplayer(this, device.CreateSource());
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
    public sealed class Soundplayer
    {
        private readonly Queue<Step> queue = new();
        private int generation;
        private bool busy;

        internal Soundplayer(AudioManager manager, IAudioSource audioSource)
        {
            this.manager = manager;
            this.audioSource = audioSource;
        }

        /// <summary>The engine source it plays on.</summary>
        public IAudioSource audioSource { get; }

        /// <summary>The manager that hosts its queue runner.</summary>
        public AudioManager manager { get; }

        /// <summary>Steps not started yet.</summary>
        public int Pending => queue.Count;

        /// <summary>True while its source plays a clip it started.</summary>
        public bool playing { get; private set; }

        /// <summary>The runner working through the queue; present while the player is busy.</summary>
        public Coroutine? current { get; private set; }

        /// <summary>True from the first queued step until the queue has run out (or <see cref="Stop"/>).</summary>
        public bool IsRun => busy;

        /// <summary>Queues clip <paramref name="index"/> of the manager (see <see cref="Play(AudioClip?, float)"/>).</summary>
        public Soundplayer Play(int index, float delay) => Play(manager.GetClip(index), delay);

        /// <summary>
        /// Queues <paramref name="clip"/> to play <paramref name="delay"/> seconds after the steps before it. A negative
        /// delay interrupts: what plays is stopped, the queue emptied, and the clip plays at once. A null clip plays nothing.
        /// </summary>
        public Soundplayer Play(AudioClip? clip, float delay) => Enqueue(new Step(clip, null, delay));

        /// <summary>Queues an action, with the same delays as <see cref="Play(AudioClip?, float)"/>.</summary>
        public Soundplayer Do(Action callBack, float delay) => Enqueue(new Step(null, callBack, delay));

        /// <summary>Stops at once: the sound it plays, its queue and its runner; the player becomes idle.</summary>
        public void Stop()
        {
            generation++;
            queue.Clear();
            busy = false;
            Coroutine? running = current;
            current = null;
            running?.Stop();
            if (playing)
            {
                audioSource.Stop();
                audioSource.Clip = null;
                playing = false;
            }
        }

        private Soundplayer Enqueue(Step step)
        {
            if (step.Delay < 0f)
            {
                Stop();
                step = step with { Delay = 0f };
            }

            queue.Enqueue(step);
            if (!busy)
            {
                if (!manager.IsLive)
                {
                    Log.Error("sound player: its manager is not active; the queued sound is dropped");
                    queue.Clear();
                    return this;
                }

                int token = ++generation;
                busy = true;

                // The runner starts at once, so a step without delay plays in this very call; it may also end in it.
                Coroutine c = manager.StartCoroutine(Run(token));
                if (token == generation && c.IsRunning)
                {
                    current = c;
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

                    left -= (manager.Stage)?.DeltaTime ?? 0f;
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

                audioSource.Clip = step.Clip;
                audioSource.Play();
                playing = true;
                while (token == generation && audioSource.IsPlaying)
                {
                    yield return null;
                }

                if (token != generation)
                {
                    yield break;
                }

                playing = false;
                audioSource.Clip = null;
            }

            if (token == generation)
            {
                busy = false;
                current = null;
            }
        }

        private readonly record struct Step(AudioClip? Clip, Action? Action, float Delay);
    }
}
