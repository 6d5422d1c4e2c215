using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;


namespace Loomfall.Flow;

/// <summary>
/// The frame-driven timer service: a delay in seconds and a callback, counted down with the frame time
/// and called on the main thread. Timer slots are pooled: a slot is reused by the next request once its
/// last call has fired or it was stopped, so a returned <see cref="DelayTimer"/> is only valid until then.
/// </summary>
/// <remarks>
/// One instance per stage (a component reaches it as its <c>Service&lt;DelayManager&gt;()</c>), ticking in <see cref="FramePhase.Delays"/>. Slots run in
/// slot order, not in order of their due times; the slot list is re-read at every step, so a timer
/// scheduled from a callback into a later slot already counts the current frame.
/// </remarks>
public sealed class DelayManager : Component, IStageService<DelayManager>
{
    private readonly List<DelayTimer> timers = [];
    private IDisposable? hook;
    private Stage? ownStage;

    /// <summary>
    /// The service of a stage that has none live (none yet, or it was destroyed): a node named "DelayManager"
    /// is created under the stage's root to carry a fresh one.
    /// </summary>
    public static DelayManager Create(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        DelayManager live = stage.Root.CreateChild("DelayManager").AddComponent<DelayManager>();
        live.Attach(stage);
        return live;
    }

    /// <summary>Every slot ever created, in creation order; slots are never removed.</summary>
    public IReadOnlyList<DelayTimer> Timers => timers;

    /// <summary>Set by <see cref="DontDestroy"/>: the service is meant to outlive its scene.</summary>
    public bool KeepAcrossScenes { get; private set; }

    public DelayTimer DelayCallback(float delay, Action? callback, uint loop, bool ignorePause, params object?[] dependence) =>
        DelayCallbackCore(delay, callback, loop, ignorePause, dependence);

    public DelayTimer DelayCallback(float delay, Action? callback, bool ignorePause, params object?[] dependence) =>
        DelayCallbackCore(delay, callback, 1, ignorePause, dependence);

    public DelayTimer DelayCallback(float delay, Action? callback, uint loop, params object?[] dependence) =>
        DelayCallbackCore(delay, callback, loop, false, dependence);

    public DelayTimer DelayCallback(float delay, Action? callback, params object?[] dependence) =>
        DelayCallbackCore(delay, callback, 1, false, dependence);

    public void PauseAll()
    {
        foreach (DelayTimer f in timers)
        {
            f.Pause();
        }
    }

    public void ResumeAll()
    {
        foreach (DelayTimer f in timers)
        {
            f.Resume();
        }
    }

    public void StopAll()
    {
        foreach (DelayTimer f in timers)
        {
            f.Stop();
        }
    }

    /// <summary>Marks the service's node to be kept across scene changes.</summary>
    public void DontDestroy() => KeepAcrossScenes = true;

    /// <summary>Destroys the service's node; pending timers go with it.</summary>
    public void DestroySelf()
    {
        if (!IsDestroyed)
        {
            Node.Destroy();
        }
    }

    /// <summary>The common body of the scheduling forms: takes the first idle slot (or a new one) and sets it up.</summary>
    public DelayTimer DelayCallbackCore(float delay, Action? callback, uint loop, bool ignorePause, object?[] dependence)
    {
        ArgumentNullException.ThrowIfNull(dependence);
        DelayTimer? slot = null;
        foreach (DelayTimer f in timers)
        {
            if (!f.IsRunning)
            {
                slot = f;
                break;
            }
        }

        if (slot == null)
        {
            slot = new DelayTimer();
            timers.Add(slot);
        }

        // With no dependence the timer lives as long as the service itself.
        object?[] dependencies = dependence.Length == 0 ? [this] : dependence;
        slot.SetUp(delay, callback, loop, ignorePause, dependencies);
        return slot;
    }

    public override void Awake() => Attach(Stage);

    public override void OnDestroy()
    {
        hook?.Dispose();
        hook = null;
        ownStage?.RemoveService(this);
    }

    private void Attach(Stage? stage)
    {
        if (stage == null || hook != null)
        {
            return;
        }

        ownStage = stage;
        stage.SetService(this);
        hook = stage.AddHook(FramePhase.Delays, Tick);
    }

    /// <summary>One frame of every slot, in slot order; the list's size is read again at every step.</summary>
    internal void Tick(float deltaTime)
    {
        if (!IsLive)
        {
            return;
        }

        for (int i = 0; i < timers.Count; i++)
        {
            timers[i].Run(deltaTime);
        }

        Stage? stage = ownStage;
        foreach (DelayTimer f in timers)
        {
            if (stage != null && f.IsRunning && (!f.IsPaused || f.IgnorePause))
            {
                stage.WakeWithin(f.Delay - f.Timer);
            }
        }
    }

    /// <summary>One timer slot.</summary>
    public sealed class DelayTimer
    {
        private object?[] dependence = [];
        private Action? callback;
        private int generation;

        public bool IsRunning { get; private set; }

        public float Delay { get; private set; }

        /// <summary>Calls still to come; 0 repeats until stopped.</summary>
        public uint Loop { get; private set; }

        public float Timer { get; private set; }

        public bool IsPaused { get; private set; }

        public bool IgnorePause { get; private set; }

        public void SetUp(float delay, Action? callback, uint loop, bool ignorePause, object?[] dependence)
        {
            Delay = delay;
            this.callback = callback;
            Loop = loop;
            IgnorePause = ignorePause;
            this.dependence = dependence;
            IsPaused = false;
            Timer = 0f;
            IsRunning = true;
            generation++;
        }

        public void Pause() => IsPaused = true;

        public void Resume() => IsPaused = false;

        /// <summary>Frees the slot; its timer and pause flag stay until the next set-up.</summary>
        public void Stop()
        {
            Delay = 0f;
            Loop = 0;
            callback = null;
            dependence = [];
            IsRunning = false;
        }

        /// <summary>One tick: counts, and when due drops any overshoot, checks the dependence, calls, counts the call.</summary>
        public void Run(float deltaTime)
        {
            if (!IsRunning || (IsPaused && !IgnorePause))
            {
                return;
            }

            Timer += deltaTime;
            if (Timer < Delay)
            {
                return;
            }

            Timer = 0f;
            foreach (object? o in dependence)
            {
                if (IsGone(o))
                {
                    Stop();
                    return;
                }
            }

            // The callback may stop or reuse this very slot; count the call only for the timer that fired.
            int setUpAtCall = generation;
            if (callback != null)
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    Log.Error("delayed callback failed: " + e);
                }
            }

            if (!IsRunning || generation != setUpAtCall)
            {
                return;
            }

            if (Loop != 0)
            {
                Loop -= 1;
                if (Loop == 0)
                {
                    Stop();
                }
            }
        }

        private static bool IsGone(object? o) => o switch
        {
            null => true,
            Node n => n.IsDestroyed,
            Component c => c.IsDestroyed || (c.Node != null && c.Node.IsDestroyed),
            _ => false,
        };
    }
}
