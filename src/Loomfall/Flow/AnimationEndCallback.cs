using System.Collections;
using Loomfall.Engine.Scene;


namespace Loomfall.Flow;

/// <summary>
/// Calls <see cref="Callback"/> once each time its object is shown and the animation on it (or on a child) has
/// played to its end — how a scene object hands over when its animation is done.
/// </summary>
public sealed class AnimationEndCallback : Component
{
    public Action? Callback { get; set; }

    /// <summary>The first animation on the object or its children, found at wake.</summary>
    public IAnimator? Animation { get; private set; }

    public override void Awake() => Animation = Node.GetComponentInChildren<IAnimator>(includeInactive: true);

    public override void OnEnable() => StartCoroutine(WaitForEnd());

    private IEnumerator WaitForEnd()
    {
        while (Animation != null && Animation.NormalizedTime < 1f)
        {
            yield return null;
        }

        Callback?.Invoke();
    }
}
