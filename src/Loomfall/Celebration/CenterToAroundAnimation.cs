/*
 * Sends cards from given points outward past the screen edge, all at the same time. Setting stores
 * the points and timing and must come before the inherited Play, which calls SetUp to build one
 * child sequence per card. Each child first places its card on its point, then moves it outward.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>The cards fly out from their places to beyond the screen's edge, away from the centre.</summary>
public sealed class CenterToAroundAnimation : BaseWinAnimation
{
    public Vector3[] pos = [];
    public float time;
    public Ease ease;
    public float scale = 1f;

    public CenterToAroundAnimation Setting(IEnumerable<Node> pos, float time, Ease ease, float scale) => Setting(Positions(pos), time, ease, scale);

    public CenterToAroundAnimation Setting(Vector3[] pos, float time, Ease ease, float scale)
    {
        this.pos = pos;
        this.time = time;
        this.ease = ease;
        this.scale = scale;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        TweenEngine engine = EngineOf(transforms);
        Sequence s = engine.Sequence();
        // Half the diagonal plus 200: a 1080 by 1920 screen at scale 1 gives about 1301.
        float e = OffScreenRadius(ScreenOf(transforms), scale);
        for (int i = 0; i < transforms.Count; i++)
        {
            Node node = transforms[i];
            // Points pair with cards by index, so fewer points than cards throws here.
            Vector3 p = pos[i];
            Sequence card = engine.Sequence();
            card.Append(Placement(node, p));
            card.Append(node.MoveTo(AroundToCenterAnimation.Direction(p) * e, time).SetEase(ease));
            node.LocalPosition = p;
            node.LocalPosition = ParkPosition;
            s.Insert(0, card);
        }

        return s;
    }
}
