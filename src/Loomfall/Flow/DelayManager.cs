using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;

#pragma warning disable IDE1006, CA1707 // the game's established member names, names with underscores (docs/architecture.md)

namespace Loomfall.Flow;

/// <summary>
/// The frame-driven timer service: a delay in seconds and a callback, counted down with the frame time
/// and called on the main thread. Timer slots are pooled: a slot is reused by the next request once its
/// last call has fired or it was stopped, so a returned <see cref="DelayFun"/> is only valid until then.
/// </summary>
/// <remarks>
/// One instance per stage (a component reaches it as its <c>Service&lt;DelayManager&gt;()</c>), ticking in <see cref="FramePhase.Delays"/>. Slots run in
/// slot order, not in order of their due times; the slot list is re-read at every step, so a timer
/// scheduled from a callback into a later slot already counts the current frame.
/// </remarks>
public sealed class DelayManager : Component, IStageService<DelayManager>
{
    private readonly List<DelayFun> runList = [];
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
    public IReadOnlyList<DelayFun> RunList => runList;

    /// <summary>Set by <see cref="DontDestroy"/>: the service is meant to outlive its scene.</summary>
    public bool KeepAcrossScenes { get; private set; }

    public DelayFun DelayCallBack(float delay, Action? callback, uint loop, bool ignorePause, params object?[] dependence) =>
        _DelayCallBack(delay, callback, loop, ignorePause, dependence);

    public DelayFun DelayCallBack(float delay, Action? callback, bool ignorePause, params object?[] dependence) =>
        _DelayCallBack(delay, callback, 1, ignorePause, dependence);

    public DelayFun DelayCallBack(float delay, Action? callback, uint loop, params object?[] dependence) =>
        _DelayCallBack(delay, callback, loop, false, dependence);

    public DelayFun DelayCallBack(float delay, Action? callback, params object?[] dependence) =>
        _DelayCallBack(delay, callback, 1, false, dependence);

    public void PasueAll()
    {
        foreach (DelayFun f in runList)
        {
            f.Pause();
        }
    }

    public void UnPasueAll()
    {
        foreach (DelayFun f in runList)
        {
            f.UnPause();
        }
    }

    public void StopAll()
    {
        foreach (DelayFun f in runList)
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
    public DelayFun _DelayCallBack(float delay, Action? callback, uint loop, bool ignorePause, object?[] dependence)
    {
        ArgumentNullException.ThrowIfNull(dependence);
        DelayFun? slot = null;
        foreach (DelayFun f in runList)
        {
            if (!f.IsRun)
            {
                slot = f;
                break;
            }
        }

        if (slot == null)
        {
            slot = new DelayFun();
            runList.Add(slot);
        }

        // With no dependence the timer lives as long as the service itself.
        object?[] deps = dependence.Length == 0 ? [this] : dependence;
        slot.SetUp(delay, callback, loop, ignorePause, deps);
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

        for (int i = 0; i < runList.Count; i++)
        {
            runList[i].Run(deltaTime);
        }

        Stage? stage = ownStage;
        foreach (DelayFun f in runList)
        {
            if (stage != null && f.IsRun && (!f.IsPause || f.IgnorePause))
            {
                stage.WakeWithin(f.Delay - f.Timer);
            }
        }
    }

    /// <summary>One timer slot.</summary>
    public sealed class DelayFun
    {
        private object?[] dependence = [];
        private Action? callBack;
        private int generation;

        public bool IsRun { get; private set; }

        public float Delay { get; private set; }

        /// <summary>Calls still to come; 0 repeats until stopped.</summary>
        public uint Loop { get; private set; }

        public float Timer { get; private set; }

        public bool IsPause { get; private set; }

        public bool IgnorePause { get; private set; }

        public void SetUp(float delay, Action? callback, uint loop, bool ignorePause, object?[] dependence)
        {
            Delay = delay;
            callBack = callback;
            Loop = loop;
            IgnorePause = ignorePause;
            this.dependence = dependence;
            IsPause = false;
            Timer = 0f;
            IsRun = true;
            generation++;
        }

        public void Pause() => IsPause = true;

        public void UnPause() => IsPause = false;

        /// <summary>Frees the slot; its timer and pause flag stay until the next set-up.</summary>
        public void Stop()
        {
            Delay = 0f;
            Loop = 0;
            callBack = null;
            dependence = [];
            IsRun = false;
        }

        /// <summary>One tick: counts, and when due drops any overshoot, checks the dependence, calls, counts the call.</summary>
        public void Run(float deltaTime)
        {
            if (!IsRun || (IsPause && !IgnorePause))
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
            if (callBack != null)
            {
                try
                {
                    callBack();
                }
                catch (Exception e)
                {
                    Log.Error("delayed callback failed: " + e);
                }
            }

            if (!IsRun || generation != setUpAtCall)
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
