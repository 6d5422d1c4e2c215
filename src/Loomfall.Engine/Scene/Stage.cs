using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Loomfall.Engine.Timing;

namespace Loomfall.Engine.Scene;

/// <summary>
/// One scene: the root canvas, the clock that drives it, the per-scene services (what the game's
/// singletons resolve to) and the frame loop. Nothing here is static: there is no "current" stage, so two
/// stages (two game hosts) in one process, even stepped in turn on one thread, never see each other.
/// </summary>
public sealed class Stage
{
    private readonly Dictionary<Type, object> services = [];
    private readonly List<Action<float>>[] hooks;
    private readonly List<Component> frameComponents = [];
    private readonly Stack<Node> walkStack = new();
    /// <summary>What the stage reads of a service type to make it on first use (see <see cref="IStageService{TSelf}"/>).</summary>
    internal const DynamicallyAccessedMemberTypes ServiceMembers = DynamicallyAccessedMemberTypes.Interfaces | DynamicallyAccessedMemberTypes.PublicMethods;

    private long changeVersion = 1;
    private double wakeIn = double.PositiveInfinity;

    public Stage(IFrameClock clock, Vector2 screenSize)
    {
        Clock = clock;
        hooks = new List<Action<float>>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < hooks.Length; i++)
        {
            hooks[i] = [];
        }

        Root = new Node("Canvas");
        Root.AttachAsRoot(this);
        ScreenSize = screenSize;
    }

    public IFrameClock Clock { get; }

    /// <summary>The root canvas: origin at the window centre, one unit per window pixel.</summary>
    public Node Root { get; }

    /// <summary>Window size in pixels; the root's size follows it.</summary>
    public Vector2 ScreenSize
    {
        get => Root.Size;
        set => Root.Size = value;
    }

    /// <summary>Grows whenever anything drawn changed; the host redraws only when it moved.</summary>
    public long ChangeVersion => changeVersion;

    public float DeltaTime => Clock.DeltaTime;

    public void MarkChanged() => changeVersion++;

    /// <summary>
    /// Seconds until something asked for the next frame, as gathered by the last <see cref="Step"/>: 0 while
    /// anything animates or polls each frame, infinity when nothing is scheduled. A host may sleep this long
    /// (or until input arrives) instead of stepping frames in which nothing would happen.
    /// </summary>
    public double SecondsUntilWake => wakeIn;

    /// <summary>
    /// Asks for a frame within <paramref name="seconds"/> (0: the next frame). Whatever counts time or
    /// animates calls this every frame it is still waiting, so a sleeping host wakes when it is due.
    /// </summary>
    public void WakeWithin(double seconds)
    {
        if (seconds < wakeIn)
        {
            wakeIn = Math.Max(0, seconds);
        }
    }

    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    /// <summary>
    /// The registered service of this type, or null when there is none. A type that makes itself for a stage
    /// (<see cref="IStageService{TSelf}"/>) is made and registered on first use instead.
    /// </summary>
    public T? GetService<[DynamicallyAccessedMembers(ServiceMembers)] T>()
        where T : class
    {
        if (services.TryGetValue(typeof(T), out object? s))
        {
            return (T)s;
        }

        if (MadeOnFirstUse<T>.Make is not { } make)
        {
            return null;
        }

        var made = (T)make(this);

        // Making it may have registered it already (a constructor that hooks itself in).
        if (services.TryGetValue(typeof(T), out object? registered))
        {
            return (T)registered;
        }

        services[typeof(T)] = made;
        return made;
    }

    public bool RemoveService<T>(T service)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out object? s) && ReferenceEquals(s, service))
        {
            services.Remove(typeof(T));
            return true;
        }

        return false;
    }

    /// <summary>The service of this type, made by <paramref name="create"/> the first time.</summary>
    public T GetOrAddService<[DynamicallyAccessedMembers(ServiceMembers)] T>(Func<T> create)
        where T : class
    {
        T? s = GetService<T>();
        if (s == null)
        {
            s = create();
            SetService(s);
        }

        return s;
    }

    /// <summary>Registers work that runs every frame in the given phase, in registration order.</summary>
    public IDisposable AddHook(FramePhase phase, Action<float> hook)
    {
        hooks[(int)phase].Add(hook);
        return new HookHandle(hooks[(int)phase], hook);
    }

    /// <summary>Runs one frame: ticks the clock, then every phase in order.</summary>
    public float Step()
    {
        wakeIn = double.PositiveInfinity;
        float dt = Clock.Tick();
        RunHooks(FramePhase.Input, dt);
        CollectLiveComponents();
        foreach (Component c in frameComponents)
        {
            if (c.IsLive && !c.Started)
            {
                c.Started = true;
                c.Start();
            }
        }

        foreach (Component c in frameComponents)
        {
            if (c.IsLive)
            {
                c.Update();
            }
        }

        RunHooks(FramePhase.Update, dt);
        RunHooks(FramePhase.Coroutines, dt);
        RunHooks(FramePhase.Delays, dt);
        RunHooks(FramePhase.Tweens, dt);
        foreach (Component c in frameComponents)
        {
            if (c.IsLive)
            {
                c.LateUpdate();
            }
        }

        RunHooks(FramePhase.LateUpdate, dt);
        frameComponents.Clear();
        return dt;
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public int Advance(double seconds)
    {
        double end = Clock.Time + Clock.DeltaTime + seconds - 1e-9;
        int frames = 0;
        do
        {
            Step();
            frames++;
        }
        while (Clock.Time + Clock.DeltaTime < end);
        return frames;
    }

    private void RunHooks(FramePhase phase, float dt)
    {
        List<Action<float>> list = hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            list[i](dt);
        }
    }

    private void CollectLiveComponents()
    {
        // Walked every frame over the whole tree, so it reuses one stack and indexes the lists instead of
        // enumerating them. A node is only reached through active ancestors, so its own flag decides.
        frameComponents.Clear();
        Stack<Node> stack = walkStack;
        stack.Clear();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            Node n = stack.Pop();
            if (!n.ActiveSelf || n.IsDestroyed)
            {
                continue;
            }

            IReadOnlyList<Component> components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c.IsLive)
                {
                    frameComponents.Add(c);
                }
            }

            IReadOnlyList<Node> children = n.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                stack.Push(children[i]);
            }
        }
    }

    private sealed class HookHandle(List<Action<float>> list, Action<float> hook) : IDisposable
    {
        public void Dispose() => list.Remove(hook);
    }

    /// <summary>Per type, how a stage makes it (null for types that are only ever registered): code, no state.</summary>
    /// <remarks>
    /// The maker is the type's own public static <c>Create(Stage)</c>, found by reflection over members the
    /// annotation keeps, so the ahead-of-time compiled program finds it too.
    /// </remarks>
    private static class MadeOnFirstUse<[DynamicallyAccessedMembers(ServiceMembers)] T>
        where T : class
    {
        public static readonly Func<Stage, object>? Make = Find();

        private static Func<Stage, object>? Find()
        {
            bool makesItself = typeof(T).GetInterfaces().Any(i =>
                i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IStageService<>) && i.GenericTypeArguments[0] == typeof(T));
            if (!makesItself)
            {
                return null;
            }

            System.Reflection.MethodInfo? create = typeof(T).GetMethod(
                "Create", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static, [typeof(Stage)]);
            return create != null && create.ReturnType == typeof(T) ? create.CreateDelegate<Func<Stage, object>>() : null;
        }
    }
}
