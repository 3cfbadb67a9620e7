/*
 * Makes its node a pointer handler, so events that bubble up from children stop there, and writes
 * them to a list owned by the test. Probes given the same list show the order of events across
 * nodes.
 */
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>Records every pointer event it receives as "name.Event" in a shared journal.</summary>
public sealed class PointerProbe(string name, List<string> journal) : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData eventData) => journal.Add(name + ".Down");
    public void OnPointerUp(PointerEventData eventData) => journal.Add(name + ".Up");
    public void OnPointerEnter(PointerEventData eventData) => journal.Add(name + ".Enter");
    public void OnPointerExit(PointerEventData eventData) => journal.Add(name + ".Exit");
    public void OnPointerClick(PointerEventData eventData) => journal.Add(name + ".Click");
}
