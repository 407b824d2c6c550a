/*
 * Journals the pointer, drag, scroll and selection events its object receives, so that tests can
 * compare their order across objects. The journal and the filter are static and outlive a test, so
 * whoever uses them must reset both before each test.
 */
namespace Vesk.Platform.Tests.UI;

/// <summary>Writes every UI event it receives to a shared journal as "Object.kind".</summary>
public sealed class EventRecorder : ScriptBehaviour,
    IPointerEnterTarget, IPointerExitTarget, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget,
    IBeginDragTarget, IDragTarget, IEndDragTarget, IScrollTarget, ISelectTarget, IDeselectTarget
{
    public static readonly List<string> Journal = [];
    /// <summary>Only these kinds are written (none = all).</summary>
    public static HashSet<string>? Only;

    /// <summary>
    /// The filter applies while writing, so a kind left out is lost for good. A null filter lets
    /// all kinds through; an empty set lets none through.
    /// </summary>
    private void Note(string kind) { if (Only is null || Only.Contains(kind)) Journal.Add($"{name}.{kind}"); }

    public void OnPointerEnter(PointerEvent e) => Note("enter");
    public void OnPointerExit(PointerEvent e) => Note("exit");
    public void OnPointerDown(PointerEvent e) => Note("down");
    public void OnPointerUp(PointerEvent e) => Note("up");
    public void OnPointerClick(PointerEvent e) => Note("click");
    public void OnBeginDrag(PointerEvent e) => Note("begindrag");
    public void OnDrag(PointerEvent e) => Note("drag");
    public void OnEndDrag(PointerEvent e) => Note("enddrag");
    public void OnScroll(PointerEvent e) => Note("scroll");
    public void OnSelect(UIEventData e) => Note("select");
    public void OnDeselect(UIEventData e) => Note("deselect");
}
