using System.Numerics;

namespace Loomfall.Engine.Tweening;

/// <summary>
/// Swings a vector value away from where it rests by a punch and springs back, with a number of
/// vibrations (per second, at least one swing out and one back) whose size decays; elasticity 0 never
/// swings past the rest value, 1 swings past it as far as it went out. Always ends on the rest value.
/// </summary>
public sealed class PunchTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] keys;
    private Vector3 rest;

    internal PunchTweener(TweenEngine engine, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, double duration, int vibrato, float elasticity)
        : base(engine, duration)
    {
        this.getter = getter;
        this.setter = setter;
        Ease = Ease.Linear;
        int n = Math.Max(2, (int)(Math.Max(vibrato, 0) * duration));
        float e = Math.Clamp(elasticity, 0f, 1f);
        keys = new Vector3[n + 1];
        for (int i = 0; i < n; i++)
        {
            float decay = (n - i) / (float)n;
            keys[i + 1] = i == n - 1 ? Vector3.Zero : punch * decay * ((i & 1) == 0 ? 1f : -e);
        }
    }

    /// <summary>Offset from the rest value at a progress 0..1.</summary>
    internal Vector3 OffsetAt(float progress)
    {
        int segments = keys.Length - 1;
        float p = Math.Clamp(progress, 0f, 1f) * segments;
        int i = Math.Min((int)p, segments - 1);
        float k = p - i;
        float s = -(MathF.Cos(MathF.PI * k) - 1f) / 2f;
        return Vector3.Lerp(keys[i], keys[i + 1], s);
    }

    protected override void Capture() => rest = getter();

    protected override void Apply(float progress) => setter(rest + OffsetAt(progress));
}
