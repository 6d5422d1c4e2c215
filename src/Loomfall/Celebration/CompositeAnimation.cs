using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>
/// Members chained into one figure: played on one set of cards they run one after another; played on one
/// card set per member they run one after another, at a fixed step, or each at its own start time.
/// </summary>
public sealed class CompositeAnimation : BaseWinAnimation
{
    public List<BaseWinAnimation> Members { get; set; }

    public CompositeAnimation(params BaseWinAnimation[] members) => this.Members = [.. members];

    public CompositeAnimation Add(BaseWinAnimation member)
    {
        ArgumentNullException.ThrowIfNull(member);
        Members.Add(member);
        return this;
    }

    /// <summary>Member i on card set i, the members one after another.</summary>
    public Sequence Play(Action? onComplete, Action? onPlaying, Component? host, IReadOnlyList<IReadOnlyList<Node>> cardSets)
    {
        if (cardSets.Count != Members.Count)
        {
            Log.Error("componentAry.Length != anis.Length");
            return EmptySequence(cardSets, host);
        }

        Sequence s = EngineFor(cardSets, host).Sequence();
        for (int i = 0; i < Members.Count; i++)
        {
            s.Append(Members[i].Play(cardSets[i]));
        }

        return Attach(s, onComplete, onPlaying, host);
    }

    /// <summary>Member i on card set i, starting at i × <paramref name="delay"/> seconds.</summary>
    public Sequence Play(float delay, Action? onComplete, Action? onPlaying, Component? host, IReadOnlyList<IReadOnlyList<Node>> cardSets)
    {
        if (cardSets.Count != Members.Count)
        {
            Log.Error("componentAry.Length != anis.Length");
            return EmptySequence(cardSets, host);
        }

        Sequence s = EngineFor(cardSets, host).Sequence();
        for (int i = 0; i < Members.Count; i++)
        {
            s.Insert(i * delay, Members[i].Play(cardSets[i]));
        }

        return Attach(s, onComplete, onPlaying, host);
    }

    /// <summary>Member i on card set i, starting at <paramref name="delays"/>[i] seconds.</summary>
    public Sequence Play(IReadOnlyList<float> delays, Action? onComplete, Action? onPlaying, Component? host, IReadOnlyList<IReadOnlyList<Node>> cardSets)
    {
        if (cardSets.Count != Members.Count)
        {
            Log.Error("componentAry.Length " + cardSets.Count.ToString(CultureInfo.InvariantCulture) + " != anis.Length" + Members.Count.ToString(CultureInfo.InvariantCulture));
            return EmptySequence(cardSets, host);
        }

        Sequence s = EngineFor(cardSets, host).Sequence();
        for (int i = 0; i < Members.Count; i++)
        {
            s.Insert(i < delays.Count ? delays[i] : 0f, Members[i].Play(cardSets[i]));
        }

        return Attach(s, onComplete, onPlaying, host);
    }

    /// <summary>Every member on the same cards, one after another.</summary>
    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Sequence s = EngineOf(nodes).Sequence();
        foreach (BaseWinAnimation member in Members)
        {
            s.Append(member.Play(nodes));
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
