using Vesk.Platform;

namespace Vesk;

// The focus notification: the UI event system calls this when the pointer goes down on the window's area.
public partial class VWindow_base : IPointerDownTarget
{
    public virtual void OnPointerDown(PointerEvent eventData) => NotifyFocus();
}
