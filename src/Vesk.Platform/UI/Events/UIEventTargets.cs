namespace Vesk.Platform;

/// <summary>Marker of components that receive UI events; the event system sends each kind to the nearest receiver up the hierarchy.</summary>
public interface IUIEventTarget;

public interface IPointerEnterTarget : IUIEventTarget { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitTarget : IUIEventTarget { void OnPointerExit(PointerEvent e); }
public interface IPointerDownTarget : IUIEventTarget { void OnPointerDown(PointerEvent e); }
public interface IPointerUpTarget : IUIEventTarget { void OnPointerUp(PointerEvent e); }
/// <summary>Press and release on the same receiver, without a drag taking the press away.</summary>
public interface IPointerClickTarget : IUIEventTarget { void OnPointerClick(PointerEvent e); }
/// <summary>Sent to the drag receiver at the press, before any drag starts (scroll views stop coasting here).</summary>
public interface IInitializeDragTarget : IUIEventTarget { void OnInitializeDrag(PointerEvent e); }
public interface IBeginDragTarget : IUIEventTarget { void OnBeginDrag(PointerEvent e); }
public interface IDragTarget : IUIEventTarget { void OnDrag(PointerEvent e); }
public interface IEndDragTarget : IUIEventTarget { void OnEndDrag(PointerEvent e); }
public interface IScrollTarget : IUIEventTarget { void OnScroll(PointerEvent e); }
public interface ISelectTarget : IUIEventTarget { void OnSelect(UIEventData e); }
public interface IDeselectTarget : IUIEventTarget { void OnDeselect(UIEventData e); }
/// <summary>Sent every frame to the selected object (input fields read the keyboard here).</summary>
public interface ISelectedUpdateTarget : IUIEventTarget { void OnUpdateSelected(UIEventData e); }
/// <summary>Enter or Space pressed on the selected object.</summary>
public interface ISubmitTarget : IUIEventTarget { void OnSubmit(UIEventData e); }
/// <summary>An arrow key pressed while the object is selected (selectables move the selection or their value).</summary>
public interface IMoveTarget : IUIEventTarget { void OnMove(MoveEvent e); }
/// <summary>Escape pressed on the selected object.</summary>
public interface ICancelTarget : IUIEventTarget { void OnCancel(UIEventData e); }
