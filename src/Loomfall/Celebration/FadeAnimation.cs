/*
 * Fades the images found under each card to one alpha, all together over the same time. Setting
 * stores the target and timing, and SetUp, called by the inherited Play, inserts one tween per
 * image at 0; card positions are left alone.
 */
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>Every picture of the cards (and of whatever they carry) fades to an alpha.</summary>
public sealed class FadeAnimation : BaseWinAnimation
{
    public float value;
    public float time;
    public Ease ease;

    public FadeAnimation Setting(float value, float time, Ease ease)
    {
        this.value = value;
        this.time = time;
        this.ease = ease;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Sequence s = EngineOf(transforms).Sequence();
        foreach (Node node in transforms)
        {
            // Inactive images get a tween too, not only those showing now.
            foreach (Image image in node.GetComponentsInChildren<Image>(includeInactive: true))
            {
                s.Insert(0, image.FadeTo(value, time).SetEase(ease));
            }
        }

        return s;
    }
}
