/*
 * Fades the pictures under the given cards together: Setting stores the target, and SetUp inserts
 * one tween per Image at time 0, so the number of pictures does not lengthen the sequence.
 */
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;


namespace Loomfall.Celebration;

/// <summary>Every picture of the cards (and of whatever they carry) fades to an alpha.</summary>
public sealed class FadeAnimation : BaseWinAnimation
{
    public float Alpha { get; set; }
    public float Duration { get; set; }
    public Ease Ease { get; set; }

    public FadeAnimation Setting(float alpha, float time, Ease ease)
    {
        this.Alpha = alpha;
        this.Duration = time;
        this.Ease = ease;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Sequence s = EngineOf(nodes).Sequence();
        foreach (Node node in nodes)
        {
            // Inactive pictures are included, so one that is hidden during the fade has the same
            // alpha when it is shown later.
            foreach (Image image in node.GetComponentsInChildren<Image>(includeInactive: true))
            {
                s.Insert(0, image.FadeTo(Alpha, Duration).SetEase(Ease));
            }
        }

        return s;
    }
}
