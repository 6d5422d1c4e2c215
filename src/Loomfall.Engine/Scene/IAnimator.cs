namespace Loomfall.Engine.Scene;

/// <summary>An animation a scene object plays, read by how far it has got.</summary>
public interface IAnimator
{
    /// <summary>0 at the start, 1 or more once it has played to its end.</summary>
    float NormalizedTime { get; }
}
