/*
 * Records pointer events for tests. Each handler passes its event name to Note, which keeps the
 * event data and adds a line to the journal handed in. Recorders given the same list write one
 * common sequence, so tests can compare the order of events across nodes.
 */
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Tests.Input;

/// <summary>Writes every pointer event it receives into a shared journal as "name:event".</summary>
internal sealed class Recorder(List<string> journal) : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Starts a list of its own, shared with no other recorder and reached through Journal.
    /// </summary>
    public Recorder()
        : this([])
    {
    }

    public List<string> Journal => journal;

    /// <summary>
    /// Null until the first event, then replaced by each new one.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);

    public void OnDrop(PointerEventData eventData) => Note("drop", eventData);

    private void Note(string what, PointerEventData e)
    {
        Last = e;
        // Node has to be set by now, so the component must be attached before it gets events.
        journal.Add(Node.Name + ":" + what);
    }
}
