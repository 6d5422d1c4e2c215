namespace Loomfall.Engine.Scene;

/// <summary>
/// A behaviour attached to a node. Lifecycle: <see cref="Awake"/> when added (or when its node first
/// becomes active), <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes live or stops being live,
/// <see cref="Start"/> before its first update, then <see cref="Update"/> and <see cref="LateUpdate"/>
/// every frame while live, <see cref="OnDestroy"/> once at the end.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The node this component lives on; set before <see cref="Awake"/>.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>The stage of the node, or null while the node is not under a stage.</summary>
    public Stage? Stage => Node?.Stage;

    /// <summary>
    /// The stage's service of this type, or null while the node is not under a stage or the stage has
    /// none. The one way a component reaches another subsystem: no static, no ambient "current" stage.
    /// </summary>
    public T? Service<[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Stage.ServiceMembers)] T>()
        where T : class => Node?.Stage?.GetService<T>();

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Node?.RefreshComponentLiveness(this);
        }
    }

    /// <summary>True while enabled on a node that is active in the hierarchy.</summary>
    public bool IsLive { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    /// <summary>Coroutines this component owns that are still running.</summary>
    internal int CoroutineCount { get; set; }

    internal bool Started { get; set; }

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>The node's children changed: one was added, removed, reordered, activated or deactivated.</summary>
    public virtual void OnChildrenChanged()
    {
    }

    /// <summary>The node's rectangle changed size or pivot.</summary>
    public virtual void OnRectChanged()
    {
    }

    /// <summary>Disables and removes this component from its node (its OnDisable and OnDestroy run now).</summary>
    public void Destroy()
    {
        if (Node == null || IsDestroyed)
        {
            return;
        }

        Node.RemoveComponent(this);
    }

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    /// <summary>
    /// Starts a coroutine owned by this component (it must be live): it runs at once to its first yield and
    /// stops when the component is disabled, its node deactivated or either destroyed.
    /// </summary>
    public Timing.Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        Stage stage = Stage ?? throw new InvalidOperationException("component has no stage to run a coroutine on");
        return stage.GetService<Timing.CoroutineRunner>()!.Start(routine, this);
    }

#pragma warning disable CA1822 // an instance member like its siblings, so a component stops what it started the same way
    public void StopCoroutine(Timing.Coroutine? coroutine) => coroutine?.Stop();
#pragma warning restore CA1822

    /// <summary>Stops the running coroutine that was started with this iterator.</summary>
    public void StopCoroutine(System.Collections.IEnumerator routine)
    {
        if (CoroutineCount > 0 && Stage is { } stage)
        {
            stage.GetService<Timing.CoroutineRunner>()!.Stop(routine);
        }
    }

    public void StopAllCoroutines()
    {
        if (CoroutineCount > 0 && Stage is { } stage)
        {
            stage.GetService<Timing.CoroutineRunner>()!.StopAll(this);
        }
    }
}
