/*
 * Supplies the typed read, blend and write steps that the base class's Advance drives. Capture
 * runs when Advance passes the delay with the tween not yet started, and fixes both ends. Apply
 * then writes a blend of those stored ends, so it overwrites outside changes to the value instead
 * of building on them.
 */
namespace Loomfall.Engine.Tweening;

/// <summary>A tween of a value read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tweener
    where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private readonly Func<T, T>? normalizeStart;
    private readonly T endOrBy;
    private T start;
    private T end;

    internal Tweener(
        TweenEngine engine,
        Func<T> getter,
        Action<T> setter,
        T endOrBy,
        double duration,
        Func<T, T, float, T> lerp,
        Func<T, T, T>? add = null,
        Func<T, T>? normalizeStart = null)
        : base(engine, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endOrBy = endOrBy;
        this.lerp = lerp;
        this.add = add;
        this.normalizeStart = normalizeStart;
        end = endOrBy;
    }

    /// <summary>When true the end value is the start value plus the given one.</summary>
    public bool IsRelative { get; internal set; }

    public T StartValue => start;

    public T EndValue => end;

    protected override void Capture()
    {
        start = getter();
        if (normalizeStart != null)
        {
            start = normalizeStart(start);
        }

        // A relative tween from 10 given 5 ends at 15; without an add function the given value
        // stays absolute. IsRelative is read only here, so it must be set before capture.
        end = IsRelative && add != null ? add(start, endOrBy) : endOrBy;
    }

    protected override void Apply(float progress) => setter(lerp(start, end, progress));
}
