using System.Collections;
using Loomfall.Engine.Scene;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Flow;

/// <summary>
/// Calls <see cref="callBack"/> once each time its object is shown and the animation on it (or on a child) has
/// played to its end — how a scene object hands over when its animation is done.
/// </summary>
public sealed class AnimationCallBack : Component
{
    public Action? callBack { get; set; }

    /// <summary>The first animation on the object or its children, found at wake.</summary>
    public IAnimator? ani { get; private set; }

    public override void Awake() => ani = Node.GetComponentInChildren<IAnimator>(includeInactive: true);

    public override void OnEnable() => StartCoroutine(WaitForEnd());

    private IEnumerator WaitForEnd()
    {
        while (ani != null && ani.NormalizedTime < 1f)
        {
            yield return null;
        }

        callBack?.Invoke();
    }
}
