/*
 * Queues pointer, scroll, back and key events on an InputQueue, plays them to a recording target
 * through Deliver, and compares the resulting strings, counts and pointer state. A separate table
 * of inputs checks how KeyNames.Normalize maps key names, with null for a name it does not accept.
 */
using System.Numerics;
using Loomfall.Desktop.Input;

namespace Loomfall.Desktop.Tests.Input;

public sealed class InputQueueTests
{
    /// <summary>
    /// Each callback adds one string to the same list, so the order between different kinds of
    /// event can be compared.
    /// </summary>
    private sealed class Recorder : IInputTarget
    {
        public List<string> Seen { get; } = [];

        public void PointerDown(Vector2 p) => Seen.Add($"down {p.X},{p.Y}");

        public void PointerMove(Vector2 p) => Seen.Add($"move {p.X},{p.Y}");

        public void PointerUp(Vector2 p) => Seen.Add($"up {p.X},{p.Y}");

        public void PointerCancel() => Seen.Add("cancel");

        public void Scroll(Vector2 p, float amount) => Seen.Add($"scroll {amount}");

        public void Back() => Seen.Add("back");

        public void Key(string name) => Seen.Add("key " + name);
    }

    [Fact]
    public void Events_reach_the_target_in_order_and_the_pointer_state_follows()
    {
        var q = new InputQueue();
        var r = new Recorder();
        q.PointerDown(new Vector2(1, 2));
        q.PointerMove(new Vector2(3, 4));
        q.Scroll(new Vector2(3, 4), 1.5f);
        q.Back();
        q.Key("Enter");
        Assert.Equal(5, q.Count);
        q.Deliver(r);
        // The press has been delivered and no release or cancel has followed, so the pointer still
        // counts as down.
        Assert.True(q.PointerIsDown);
        q.PointerCancel();
        q.Deliver(r);
        Assert.False(q.PointerIsDown);
        q.PointerUp(new Vector2(5, 6));
        q.Deliver(r);
        // The recorder is not cleared between deliveries: five events, then the cancel, then the
        // release make seven entries, and an event delivered twice would show up here.
        Assert.Equal(["down 1,2", "move 3,4", "scroll 1.5", "back", "key Enter", "cancel", "up 5,6"], r.Seen);
        Assert.Equal(7, q.Delivered);
        Assert.Equal(new Vector2(5, 6), q.LastPointer);
    }

    [Theory]
    [InlineData("escape", "Escape")]
    [InlineData("ESC", "Escape")]
    [InlineData("return", "Enter")]
    [InlineData("space", "Space")]
    [InlineData("arrowleft", "Left")]
    [InlineData("down", "Down")]
    [InlineData("z", "Z")]
    [InlineData("F1", null)]
    [InlineData("", null)]
    [InlineData("ä", null)]
    public void Key_names_are_normalised(string given, string? expected) => Assert.Equal(expected, KeyNames.Normalize(given));
}
