using Loomfall.Engine.Scene;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>Opens the packaged panels in a running game and taps their controls through the pointer.</summary>
internal static class Panels
{
    /// <summary>Opens <paramref name="type"/> and lets its opening animation finish.</summary>
    public static PanelBase Open(GameFixture f, PanelId type)
    {
        f.Host.UI.Open(type);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
        Assert.Equal(type, f.Host.UI.GetTop());
        return f.Host.UI.Stack[^1];
    }

    /// <summary>A pointer tap on the first active control named <paramref name="name"/> in the top panel, then one frame.</summary>
    public static void Tap(GameFixture f, string name) => Tap(f, f.Host.UI.Stack[^1].Node, name);

    public static void Tap(GameFixture f, Node under, string name)
    {
        Node node = Find(under, name);

        // A row further down a list is scrolled to first, as a person would.
        PanelFocus.ScrollIntoView(node);
        f.Host.Step();
        f.Host.Input.Tap(node);
        f.Host.Step();
    }

    public static Node Find(Node under, string name) =>
        under.FindDeep(name) ?? throw new InvalidOperationException("no control \"" + name + "\" under " + under.Name);

    public static IEnumerable<string> ButtonErrors(GameFixture f) =>
        f.LogSink.Errors.Where(e => e.Contains("button name erro", StringComparison.Ordinal));
}
