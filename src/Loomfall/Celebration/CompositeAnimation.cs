using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>
/// Members chained into one figure: played on one set of cards they run one after another; played on one
/// card set per member they run one after another, at a fixed step, or each at its own start time.
/// </summary>
public sealed class CompositeAnimation : BaseWinAnimation
{
    public List<BaseWinAnimation> anis;

    public CompositeAnimation(params BaseWinAnimation[] anis) => this.anis = [.. anis];

    public CompositeAnimation Add(BaseWinAnimation ani)
    {
        ArgumentNullException.ThrowIfNull(ani);
        anis.Add(ani);
        return this;
    }

    /// <summary>Member i on card set i, the members one after another.</summary>
    public Sequence Play(Action? onComplete, Action? onPlaying, Component? OnUpdate, IReadOnlyList<IReadOnlyList<Node>> componentAry)
    {
        if (componentAry.Count != anis.Count)
        {
            Log.Error("componentAry.Length != anis.Length");
            return EmptySequence(componentAry, OnUpdate);
        }

        Sequence s = EngineFor(componentAry, OnUpdate).Sequence();
        for (int i = 0; i < anis.Count; i++)
        {
            s.Append(anis[i].Play(componentAry[i]));
        }

        return Attach(s, onComplete, onPlaying, OnUpdate);
    }

    /// <summary>Member i on card set i, starting at i × <paramref name="delay"/> seconds.</summary>
    public Sequence Play(float delay, Action? onComplete, Action? onPlaying, Component? OnUpdate, IReadOnlyList<IReadOnlyList<Node>> componentAry)
    {
        if (componentAry.Count != anis.Count)
        {
            Log.Error("componentAry.Length != anis.Length");
            return EmptySequence(componentAry, OnUpdate);
        }

        Sequence s = EngineFor(componentAry, OnUpdate).Sequence();
        for (int i = 0; i < anis.Count; i++)
        {
            s.Insert(i * delay, anis[i].Play(componentAry[i]));
        }

        return Attach(s, onComplete, onPlaying, OnUpdate);
    }

    /// <summary>Member i on card set i, starting at <paramref name="delays"/>[i] seconds.</summary>
    public Sequence Play(IReadOnlyList<float> delays, Action? onComplete, Action? onPlaying, Component? OnUpdate, IReadOnlyList<IReadOnlyList<Node>> componentAry)
    {
        if (componentAry.Count != anis.Count)
        {
            Log.Error("componentAry.Length " + componentAry.Count.ToString(CultureInfo.InvariantCulture) + " != anis.Length" + anis.Count.ToString(CultureInfo.InvariantCulture));
            return EmptySequence(componentAry, OnUpdate);
        }

        Sequence s = EngineFor(componentAry, OnUpdate).Sequence();
        for (int i = 0; i < anis.Count; i++)
        {
            s.Insert(i < delays.Count ? delays[i] : 0f, anis[i].Play(componentAry[i]));
        }

        return Attach(s, onComplete, onPlaying, OnUpdate);
    }

    /// <summary>Every member on the same cards, one after another.</summary>
    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Sequence s = EngineOf(transforms).Sequence();
        foreach (BaseWinAnimation ani in anis)
        {
            s.Append(ani.Play(transforms));
        }

        return s;
    }

    private static TweenEngine EngineFor(IReadOnlyList<IReadOnlyList<Node>> sets, Component? host)
    {
        if (host?.Stage is Stage stage)
        {
            return stage.GetService<TweenEngine>()!;
        }

        foreach (IReadOnlyList<Node> set in sets)
        {
            if (set.Any(n => n.Stage != null))
            {
                return EngineOf(set);
            }
        }

        throw new InvalidOperationException("a win figure needs at least one card on a stage");
    }

    /// <summary>What a refused play returns: a sequence with nothing in it and no callbacks.</summary>
    private static Sequence EmptySequence(IReadOnlyList<IReadOnlyList<Node>> sets, Component? host) => EngineFor(sets, host).Sequence();
}
