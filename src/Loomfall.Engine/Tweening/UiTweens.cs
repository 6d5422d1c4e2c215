using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tweening;

/// <summary>Colour and alpha tweens of graphics and canvas groups.</summary>
public static class UiTweens
{
    public static Tweener<Color4> ColorTo(this Graphic graphic, Color4 color, float time)
    {
        TweenEngine engine = TweenEngine.For(graphic.Node);
        return engine.Add(new Tweener<Color4>(engine, () => graphic.Color, v => graphic.Color = v, color, time, TweenMath.Lerp, TweenMath.Add)
        {
            TargetComponent = graphic,
        });
    }

    /// <summary>The colour's alpha to a value, leaving red, green and blue as they are at each step.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float time)
    {
        TweenEngine engine = TweenEngine.For(graphic.Node);
        return engine.Add(new Tweener<float>(engine, () => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), alpha, time, TweenMath.Lerp, TweenMath.Add)
        {
            TargetComponent = graphic,
        });
    }

    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float time)
    {
        TweenEngine engine = TweenEngine.For(group.Node);
        return engine.Add(new Tweener<float>(engine, () => group.Alpha, v => group.Alpha = v, alpha, time, TweenMath.Lerp, TweenMath.Add)
        {
            TargetComponent = group,
        });
    }

    /// <summary>Kills the top-level tweens animating this component; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false) =>
        component.Node == null ? 0 : TweenEngine.For(component.Node).KillTarget(component, complete);
}
