using System.Numerics;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Tweening;

/// <summary>Tweens of a node's transform. Each starts playing by itself (from the next frame) on the node's stage.</summary>
public static class NodeTweens
{
    /// <summary>Local move to a position.</summary>
    public static Tweener<Vector3> MoveTo(this Node node, Vector3 position, float time) =>
        Vector(node, () => node.LocalPosition, v => node.LocalPosition = v, position, time);

    /// <summary>Local move by an offset from where the node is when the move begins.</summary>
    public static Tweener<Vector3> MoveBy(this Node node, Vector3 offset, float time) =>
        Vector(node, () => node.LocalPosition, v => node.LocalPosition = v, offset, time).SetRelative();

    /// <summary>Local move by an offset that adds to other moves running on the node at the same time.</summary>
    public static BlendMoveTweener BlendMoveBy(this Node node, Vector3 offset, float time)
    {
        TweenEngine engine = TweenEngine.For(node);
        return engine.Add(new BlendMoveTweener(engine, node, offset, time));
    }

    public static Tweener<float> MoveXTo(this Node node, float x, float time) =>
        Float(node, () => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, x, time);

    public static Tweener<float> MoveYTo(this Node node, float y, float time) =>
        Float(node, () => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, y, time);

    /// <summary>Move to a position in the root's frame.</summary>
    public static Tweener<Vector3> WorldMoveTo(this Node node, Vector3 position, float time) =>
        Vector(node, () => node.WorldPosition, v => node.WorldPosition = v, position, time);

    /// <summary>
    /// Local rotation to Euler angles (degrees), interpolated by value from the current angles brought into
    /// (-180, 180]: a target of -360 from rest is one full clockwise turn, and a turn to 0 afterwards stays put.
    /// </summary>
    public static Tweener<Vector3> RotateTo(this Node node, Vector3 euler, float time)
    {
        TweenEngine engine = TweenEngine.For(node);
        var t = new Tweener<Vector3>(engine, () => node.LocalEuler, v => node.LocalEuler = v, euler, time, TweenMath.Lerp, TweenMath.Add, TweenMath.NormalizeAngles)
        {
            TargetNode = node,
        };
        return engine.Add(t);
    }

    /// <summary>Rotation about the screen normal (z) to an angle in degrees.</summary>
    public static Tweener<float> RotateTo(this Node node, float z, float time)
    {
        TweenEngine engine = TweenEngine.For(node);
        var t = new Tweener<float>(engine, () => node.LocalEuler.Z, v => node.LocalEuler = node.LocalEuler with { Z = v }, z, time, TweenMath.Lerp, TweenMath.Add, TweenMath.NormalizeAngle)
        {
            TargetNode = node,
        };
        return engine.Add(t);
    }

    /// <summary>Local rotation by Euler angles added to the current ones.</summary>
    public static Tweener<Vector3> RotateBy(this Node node, Vector3 euler, float time) =>
        node.RotateTo(euler, time).SetRelative();

    public static Tweener<Vector3> ScaleTo(this Node node, Vector3 scale, float time) =>
        Vector(node, () => node.LocalScale, v => node.LocalScale = v, scale, time);

    public static Tweener<Vector3> ScaleTo(this Node node, float uniform, float time) =>
        node.ScaleTo(new Vector3(uniform), time);

    public static Tweener<float> ScaleXTo(this Node node, float x, float time) =>
        Float(node, () => node.LocalScale.X, v => node.LocalScale = node.LocalScale with { X = v }, x, time);

    public static Tweener<float> ScaleYTo(this Node node, float y, float time) =>
        Float(node, () => node.LocalScale.Y, v => node.LocalScale = node.LocalScale with { Y = v }, y, time);

    public static Tweener<Vector2> SizeTo(this Node node, Vector2 size, float time)
    {
        TweenEngine engine = TweenEngine.For(node);
        return engine.Add(new Tweener<Vector2>(engine, () => node.Size, v => node.Size = v, size, time, TweenMath.Lerp, TweenMath.Add) { TargetNode = node });
    }

    /// <summary>Local move along straight segments from the node's position through the points, paced by length.</summary>
    public static PathTweener PathTo(this Node node, IReadOnlyList<Vector3> points, float time)
    {
        TweenEngine engine = TweenEngine.For(node);
        return engine.Add(new PathTweener(engine, node, points, time));
    }

    /// <summary>Swings the local rotation by <paramref name="punch"/> degrees and springs back to rest.</summary>
    public static PunchTweener PunchRotation(this Node node, Vector3 punch, float time, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, () => node.LocalEuler, v => node.LocalEuler = v, punch, time, vibrato, elasticity);

    public static PunchTweener PunchScale(this Node node, Vector3 punch, float time, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, () => node.LocalScale, v => node.LocalScale = v, punch, time, vibrato, elasticity);

    public static PunchTweener PunchPosition(this Node node, Vector3 punch, float time, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, () => node.LocalPosition, v => node.LocalPosition = v, punch, time, vibrato, elasticity);

    /// <summary>Kills the top-level tweens animating this node; returns how many.</summary>
    public static int KillTweens(this Node node, bool complete = false) =>
        node.Stage == null ? 0 : TweenEngine.For(node).KillTarget(node, complete);

    private static PunchTweener Punch(Node node, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float time, int vibrato, float elasticity)
    {
        TweenEngine engine = TweenEngine.For(node);
        return engine.Add(new PunchTweener(engine, get, set, punch, time, vibrato, elasticity) { TargetNode = node });
    }

    private static Tweener<Vector3> Vector(Node node, Func<Vector3> get, Action<Vector3> set, Vector3 end, float time)
    {
        TweenEngine engine = TweenEngine.For(node);
        return engine.Add(new Tweener<Vector3>(engine, get, set, end, time, TweenMath.Lerp, TweenMath.Add) { TargetNode = node });
    }

    private static Tweener<float> Float(Node node, Func<float> get, Action<float> set, float end, float time)
    {
        TweenEngine engine = TweenEngine.For(node);
        return engine.Add(new Tweener<float>(engine, get, set, end, time, TweenMath.Lerp, TweenMath.Add) { TargetNode = node });
    }
}
