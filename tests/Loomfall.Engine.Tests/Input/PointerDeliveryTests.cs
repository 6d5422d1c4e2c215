/*
 * Checks how queued pointer input turns into handler calls on nodes. A test builds targets through
 * the fixture, queues a gesture and steps the stage; the recorders, or the small components at the
 * end, then write to the shared journal. Comparing the whole list verifies the order as well as
 * the absence of further events. A node is chosen at the press and keeps the gesture until its
 * release, while the node under the pointer matters for clicks and drops. The last tests cover
 * scripted input, keys and the one input system of each stage.
 */
using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Input;

public sealed class PointerDeliveryTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so stage and journal start
    /// fresh every time.
    /// </summary>
    private readonly InputFixture f = new();

    [Fact]
    public void EventsWaitForTheInputPhaseOfTheNextFrame()
    {
        f.Target(f.Stage.Root, "A", Vector2.Zero, new Vector2(100, 100));
        f.Down(0, 0);
        f.Up(0, 0);
        Assert.Empty(f.Journal);
        // Two entries are queued, yet three events follow: the click is worked out from a press
        // and release on the same node.
        Assert.Equal(2, f.Input.PendingCount);
        f.Stage.Step();
        Assert.Equal(["A:down", "A:up", "A:click"], f.Journal);
    }

    /// <summary>
    /// The wobble stays too close to the press to start a drag and still clicks. A move of 20
    /// starts one, and that move yields both begin and drag. After a drag the release comes as up,
    /// drop, end with no click, even back on A, which then receives its own drop.
    /// </summary>
    public static TheoryData<string, float[], string[]> Gestures => new()
    {
        // moves are (x, y) pairs after the press at (0, 0); the release is at the last point
        { "tap", [0, 0], ["A:down", "A:up", "A:click"] },
        { "wobble below threshold", [3, 0, 0, 2], ["A:down", "A:up", "A:click"] },
        { "drag onto B", [20, 0, 150, 0], ["A:down", "A:begin", "A:drag", "A:drag", "A:up", "B:drop", "A:end"] },
        { "drag back to A", [20, 0, 0, 0], ["A:down", "A:begin", "A:drag", "A:drag", "A:up", "A:drop", "A:end"] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void TheNodeThatTookThePressOwnsDragAndRelease(string gesture, float[] moves, string[] expected)
    {
        f.Target(f.Stage.Root, "A", Vector2.Zero, new Vector2(100, 100));
        f.Target(f.Stage.Root, "B", new Vector2(150, 0), new Vector2(100, 100));
        f.Down(0, 0);
        // Steps through the flat array two numbers at a time, so its length must be even and at
        // least 2 for the release below.
        for (int i = 0; i < moves.Length; i += 2)
        {
            f.Move(moves[i], moves[i + 1]);
        }

        f.Up(moves[^2], moves[^1]);
        f.Stage.Step();
        Assert.Equal(expected, f.Journal);
    }

    [Fact]
    public void DragCarriesPositionsDeltasAndWhatLiesUnderThePointer()
    {
        Node a = f.Target(f.Stage.Root, "A", Vector2.Zero, new Vector2(100, 100));
        f.Target(f.Stage.Root, "B", new Vector2(150, 0), new Vector2(100, 100), record: false);
        f.Down(10, 10);
        f.Move(30, 10);
        f.Move(150, 40);
        f.Stage.Step();
        // No release is queued, so the last event is the second drag.
        PointerEventData e = a.GetComponent<Recorder>()!.Last!;
        Assert.True(e.IsDragging);
        Assert.Equal(new Vector2(150, 40), e.Position);
        // Delta counts from the previous move: (150, 40) - (30, 10) = (120, 30). Measured from the
        // press it would be (140, 30).
        Assert.Equal(new Vector2(120, 30), e.Delta);
        Assert.Equal(new Vector2(10, 10), e.PressPosition);
        Assert.Equal(a, e.PressedNode);
        Assert.Equal(a, e.DragNode);
        // B has no recorder but is still reported: it spans x 100 to 200 and y -50 to 50, which
        // contains (150, 40). Pressed and dragged node remain A.
        Assert.Equal("B", e.NodeUnderPointer?.Name);
    }

    [Fact]
    public void EventsBubbleToTheFirstAncestorWithThatHandler()
    {
        // Leaf is hit first, but neither it nor Child has a handler, so each event climbs to
        // Parent. Click does too, since press and release find the same handler.
        Node parent = f.Target(f.Stage.Root, "Parent", Vector2.Zero, new Vector2(300, 300));
        Node child = f.Target(parent, "Child", Vector2.Zero, new Vector2(50, 50), record: false);
        f.Target(child, "Leaf", Vector2.Zero, new Vector2(10, 10), record: false);
        f.Tap(0, 0);
        Assert.Equal(["Parent:down", "Parent:up", "Parent:click"], f.Journal);
    }

    [Fact]
    public void ADragOwnedByAnAncestorTakesThePressAwayFromTheButton()
    {
        // A button inside a scrolling list: tapping clicks it, dragging scrolls the list and clicks nothing.
        Node list = f.Stage.Root.CreateChild("List");
        list.Size = new Vector2(300, 300);
        list.AddComponent<Image>();
        var drags = new DragOnly(f.Journal);
        list.AddComponent(drags);
        Node button = list.CreateChild("Button");
        button.Size = new Vector2(100, 40);
        button.AddComponent<Image>();
        // The button handles presses only and the list drags only, so the press and the drag of
        // one gesture end up with different nodes.
        button.AddComponent(new PressOnly(f.Journal));

        f.Tap(0, 0);
        Assert.Equal(["Button:down", "Button:up", "Button:click"], f.Journal);

        f.Journal.Clear();
        f.Down(0, 0);
        f.Move(0, 30);
        f.Up(0, 30);
        f.Stage.Step();
        // The button gets its up when the drag begins, before the list's begin, and not at the
        // release. That ends its press, so no click can follow.
        Assert.Equal(["Button:down", "Button:up", "List:begin", "List:drag", "List:end"], f.Journal);
    }

    [Fact]
    public void ADraggedCardFollowsThePointerAndTheFilterRevealsTheGapBelowIt()
    {
        Node board = f.Stage.Root.CreateChild("Board");
        Node gap = f.Target(board, "Gap", new Vector2(200, 0), new Vector2(80, 120));
        Node other = f.Target(board, "Other", new Vector2(100, 0), new Vector2(80, 120));
        // Created last, the card is drawn above its siblings and would be the top hit wherever it
        // is dropped.
        Node card = f.Target(board, "Card", Vector2.Zero, new Vector2(80, 120), record: false);
        var drag = card.AddComponent(new CardDrag(f.Input, gap));
        f.Down(0, 0);
        // This move starts the drag and thereby sets the filter, which has to be in place before
        // the release looks for what is under the pointer.
        f.Move(10, 0);
        f.Move(200, 5);
        f.Up(200, 5);
        f.Stage.Step();

        // The deltas add up to the whole way from (0, 0) to (200, 5).
        Assert.Equal(new Vector3(200, 5, 0), card.LocalPosition);
        Assert.Equal("Gap", drag.UnderAtRelease?.Name);
        // Only Gap has a recorder that was reached; the card has none, so its own events leave no
        // trace here.
        Assert.Equal(["Gap:drop"], f.Journal);
        Assert.Null(f.Input.Filter);
        // With the filter gone the same point finds the card again, now lying over the gap.
        Assert.Equal("Card", f.Input.Raycast(new Vector2(200, 5))?.Name);
        Assert.NotNull(other);
    }

    [Fact]
    public void ReleasingOverAnotherObjectIsNoClick()
    {
        Node button = f.Stage.Root.CreateChild("Button");
        button.Size = new Vector2(100, 40);
        button.AddComponent<Image>();
        button.AddComponent(new PressOnly(f.Journal));
        f.Target(f.Stage.Root, "B", new Vector2(150, 0), new Vector2(100, 100));
        f.Down(0, 0);
        f.Up(150, 0);
        f.Stage.Step();
        // The up goes to the button that took the press although the pointer is over B. Without a
        // drag B gets no drop, and the click needs the release on the pressed node.
        Assert.Equal(["Button:down", "Button:up"], f.Journal);
    }

    [Fact]
    public void CancelEndsTheGestureWithoutClickOrDrop()
    {
        f.Target(f.Stage.Root, "A", Vector2.Zero, new Vector2(100, 100));
        f.Down(0, 0);
        f.Move(20, 0);
        f.Input.PointerCancel();
        f.Stage.Step();
        // Up and end still arrive, so handlers can tidy up. The pointer is over A at that moment,
        // so only the cancel explains the missing drop.
        Assert.Equal(["A:down", "A:begin", "A:drag", "A:up", "A:end"], f.Journal);
        Assert.False(f.Input.Pointer.IsPressed);
    }

    [Fact]
    public void APressedNodeDestroyedMidGestureGetsNothingMore()
    {
        Node a = f.Target(f.Stage.Root, "A", Vector2.Zero, new Vector2(100, 100));
        f.Down(0, 0);
        // Delivers the press while A still exists; without this step, A would be destroyed before
        // the queue is read.
        f.Stage.Step();
        a.Destroy();
        f.Move(30, 0);
        f.Up(30, 0);
        f.Stage.Step();
        Assert.Equal(["A:down"], f.Journal);
    }

    [Fact]
    public void SwitchingTheRayCasterOffStillReleasesTheCapturedDrag()
    {
        f.Target(f.Stage.Root, "A", Vector2.Zero, new Vector2(100, 100));
        f.Down(0, 0);
        f.Move(20, 0);
        f.Stage.Step();
        // Switched off in mid-drag: the remaining events follow the captured node and need no ray
        // cast. The release at (40, 0) is still inside A, yet there is no drop because nothing is
        // found under the pointer.
        f.Input.Enabled = false;
        f.Move(40, 0);
        f.Up(40, 0);
        f.Stage.Step();
        Assert.Equal(["A:down", "A:begin", "A:drag", "A:drag", "A:up", "A:end"], f.Journal);
        f.Journal.Clear();
        // A new press does need a ray cast, so it reaches nobody.
        f.Tap(0, 0);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void ScriptedTapsAndDragsGoThroughThePointerPath()
    {
        Node a = f.Target(f.Stage.Root, "A", new Vector2(-100, 50), new Vector2(60, 60));
        // The turn leaves the node's centre in place, and the scripted calls aim at that centre.
        a.LocalEuler = new Vector3(0, 0, 45);
        f.Target(f.Stage.Root, "B", new Vector2(150, 0), new Vector2(60, 60));
        f.Input.Tap(a);
        // Three steps become three moves, hence three drag events; the first already covers a
        // third of the way and starts the drag. Tap and drag are only queued, so the one step
        // below delivers both in order.
        f.Input.Drag(f.Input.WindowPositionOf(a), f.Px(150, 0), steps: 3);
        f.Stage.Step();
        Assert.Equal(
            ["A:down", "A:up", "A:click", "A:down", "A:begin", "A:drag", "A:drag", "A:drag", "A:up", "B:drop", "A:end"],
            f.Journal);
    }

    [Fact]
    public void BackAndKeysReachSubscribersInOrder()
    {
        var seen = new List<string>();
        f.Input.BackPressed += () => seen.Add("back");
        f.Input.KeyPressed += k => seen.Add(k);
        f.Input.Key("Enter");
        f.Input.Back();
        f.Input.Key("A");
        // Keys and back wait in the queue like pointer input, and the mix of both must keep the
        // order of the calls.
        Assert.Empty(seen);
        f.Stage.Step();
        Assert.Equal(["Enter", "back", "A"], seen);
    }

    [Fact]
    public void OneInputSystemPerStage()
    {
        Assert.Same(f.Input, f.Stage.GetService<InputSystem>()!);
        Assert.Same(f.Input, f.Stage.GetService<InputSystem>());
        var other = new Stage(new Loomfall.Engine.Timing.ManualClock(), new Vector2(10, 10));
        Assert.NotSame(f.Input, other.GetService<InputSystem>()!);
    }

    // Like a card: while dragged only the gaps take the pointer, so what lies under the released card is the gap.
    private sealed class CardDrag(InputSystem input, Node gap) : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Node? UnderAtRelease { get; private set; }

        public void OnPointerDown(PointerEventData eventData)
        {
        }

        /// <summary>
        /// The filter answers true for nodes that may be hit, so from here on the card itself no
        /// longer hides the gap.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData) => input.Filter = n => n == gap;

        /// <summary>
        /// The canvas delta can be added to the local position because the board is neither scaled
        /// nor turned; under a scaled parent the card would drift from the pointer.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Node.LocalPosition += new Vector3(eventData.Delta, 0);

        /// <summary>
        /// Runs before OnEndDrag, so the filter is still set and the data names the gap, not the
        /// card.
        /// </summary>
        public void OnPointerUp(PointerEventData eventData) => UnderAtRelease = eventData.NodeUnderPointer;

        /// <summary>
        /// Must be cleared, or every later ray cast on this stage would still find only the gap.
        /// </summary>
        public void OnEndDrag(PointerEventData eventData) => input.Filter = null;
    }

    private sealed class PressOnly(List<string> journal) : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEventData eventData) => journal.Add(Node.Name + ":down");

        public void OnPointerUp(PointerEventData eventData) => journal.Add(Node.Name + ":up");

        public void OnPointerClick(PointerEventData eventData) => journal.Add(Node.Name + ":click");
    }

    private sealed class DragOnly(List<string> journal) : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData eventData) => journal.Add(Node.Name + ":begin");

        public void OnDrag(PointerEventData eventData) => journal.Add(Node.Name + ":drag");

        public void OnEndDrag(PointerEventData eventData) => journal.Add(Node.Name + ":end");
    }
}
