/*
 * Gives scene components typed ways to subscribe to entity and global events with handlers of up
 * to six arguments. Each overload only casts its handler to Delegate and forwards to the untyped
 * form of the same name, which registers it with VEventHandler and then records it for automatic
 * removal. Disabling or destroying the object later undoes those records according to the chosen
 * mode.
 */
namespace Vesk;

// Typed event registrations of VObject for handlers of 0 to 6 arguments.
public partial class VObject
{
    /// <summary>
    /// The cast selects the Delegate overload; without it the call would bind to this method again
    /// and recurse without end. A null handler passes the cast and is rejected by VEventHandler
    /// before anything is recorded.
    /// </summary>
    public void RegisterEntityEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// With the default mode the handler goes at the next disable and enabling does not restore it,
    /// so register again on each enable or pass Destroy. With None nothing is recorded and the
    /// caller must unregister.
    /// </summary>
    public void RegisterGlobalEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// T1 becomes part of the signature: an Action&lt;int&gt; handler is not called by a raise that
    /// passes a float.
    /// </summary>
    public void RegisterEntityEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// Argument order counts too: (int, string) and (string, int) are different signatures.
    /// </summary>
    public void RegisterEntityEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// Six is the most arguments a raise can carry, so a larger payload has to travel inside one
    /// object.
    /// </summary>
    public void RegisterGlobalEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

}
