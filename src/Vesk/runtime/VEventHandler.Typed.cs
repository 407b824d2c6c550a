/*
 * Gives callers compile-time checked ways to register, remove and raise events, repeating one
 * pattern for each argument count. Registering and unregistering only cast the handler to Delegate
 * and pass it to the untyped overloads, so the handler tables are kept there. The raise forms all
 * end in the Raise of their argument count, which asks Lookup for the handlers and calls them in
 * array order. Delayed forms wrap that same Raise in a closure for Delay. The argument types of a
 * raise form its signature, so they have to agree with those of the registered handlers.
 */
namespace Vesk;

// Typed forms of the event handler for handlers of 0 to 6 arguments.
public static partial class VEventHandler
{
    // ---- 0 arguments ----

    public static void RegisterEvent(string eventName, Action handler) => RegisterEvent(eventName, (Delegate)handler);
    /// <summary>
    /// The cast to Delegate selects the untyped overload. Without it the call would bind to this
    /// same method again and recurse until the stack overflows.
    /// </summary>
    public static void RegisterEvent(object obj, string eventName, Action handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    /// <summary>
    /// HandlerList compares handlers by method and receiver, so a newly made Action over the same
    /// method still matches the registered one. When a handler is in the list twice, its last
    /// occurrence goes first.
    /// </summary>
    public static void UnregisterEvent(string eventName, Action handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent(object obj, string eventName, Action handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    /// <summary>
    /// Passing null with entity false marks an event that belongs to no object.
    /// </summary>
    public static void ExecuteEvent(string eventName) => Raise(null, false, eventName);
    /// <summary>
    /// Two string arguments do not reach this form: ExecuteEvent("a", "b") binds to the
    /// one-argument form below, because string is a closer match than object, and raises "a" with
    /// argument "b". Casting the first argument to object selects this one.
    /// </summary>
    public static void ExecuteEvent(object obj, string eventName) => Raise(obj, true, eventName);
    /// <summary>
    /// Makes the same Raise call as ExecuteEvent, so the handlers are looked up and run in this
    /// process.
    /// </summary>
    public static void ExecuteNetworkEvent(string eventName) => Raise(null, false, eventName);
    public static void ExecuteNetworkEvent(object obj, string eventName) => Raise(obj, true, eventName);

    /// <summary>Raises at the scheduler's next step; the handlers are looked up then.</summary>
    public static void ExecuteDelayedEvent(string eventName) => Delay(() => Raise(null, false, eventName));
    /// <summary>
    /// The closure keeps obj reachable until the raise has run. A null eventName is not noticed
    /// here but when the closure runs, since the check sits inside Raise.
    /// </summary>
    public static void ExecuteDelayedEvent(object obj, string eventName) => Delay(() => Raise(obj, true, eventName));

    /// <summary>
    /// The entity flag is separate from obj so that a null obj passed to a per-object form stays
    /// distinct from a raise without an object.
    /// </summary>
    private static void Raise(object? obj, bool entity, string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        // The type passed here has to be the one HandlerList.SignatureOf builds for the handlers;
        // for no parameters that is plain Action.
        Delegate[]? handlers = Lookup(obj, entity, eventName, typeof(Action));
        // A null result means there is nothing to call, so raising an event without handlers ends
        // quietly.
        if (handlers is null) return;
        foreach (Delegate d in handlers)
        {
            // Handlers of type Action are called directly. Others can share the signature, for
            // example a Func<int>, whose return type SignatureOf ignores; they fail this test and
            // go to InvokeOther.
            if (d is Action call) call();
            else InvokeOther(d);
        }
    }

    // ---- 1 argument ----

    public static void RegisterEvent<T1>(string eventName, Action<T1> handler) => RegisterEvent(eventName, (Delegate)handler);
    /// <summary>
    /// T1 becomes part of the signature: an Action&lt;int&gt; handler is filed as
    /// Action&lt;int&gt;, and HandlerList refuses to add an Action&lt;long&gt; to the same
    /// non-empty list.
    /// </summary>
    public static void RegisterEvent<T1>(object obj, string eventName, Action<T1> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1>(string eventName, Action<T1> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1>(object obj, string eventName, Action<T1> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    /// <summary>
    /// T1 comes from the argument's compile-time type, not its runtime type: a string held in an
    /// object variable raises with signature Action&lt;object&gt;.
    /// </summary>
    public static void ExecuteEvent<T1>(string eventName, T1 arg1) => Raise<T1>(null, false, eventName, arg1);
    public static void ExecuteEvent<T1>(object obj, string eventName, T1 arg1) => Raise<T1>(obj, true, eventName, arg1);
    public static void ExecuteNetworkEvent<T1>(string eventName, T1 arg1) => Raise<T1>(null, false, eventName, arg1);
    public static void ExecuteNetworkEvent<T1>(object obj, string eventName, T1 arg1) => Raise<T1>(obj, true, eventName, arg1);

    /// <summary>Raises at the scheduler's next step; the handlers are looked up then.</summary>
    public static void ExecuteDelayedEvent<T1>(string eventName, T1 arg1) => Delay(() => Raise<T1>(null, false, eventName, arg1));
    /// <summary>
    /// The argument is captured now but read at the raise. A value type keeps the value it had
    /// here, while changes made meanwhile to a referenced object are visible to the handlers.
    /// </summary>
    public static void ExecuteDelayedEvent<T1>(object obj, string eventName, T1 arg1) => Delay(() => Raise<T1>(obj, true, eventName, arg1));

    private static void Raise<T1>(object? obj, bool entity, string eventName, T1 arg1)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        // For ExecuteEvent("hit", 5), T1 is int and the signature looked up is Action<int>.
        Delegate[]? handlers = Lookup(obj, entity, eventName, typeof(Action<T1>));
        if (handlers is null) return;
        foreach (Delegate d in handlers)
        {
            // The direct call passes arg1 with its own type, so a value type is not boxed. A
            // Func<int, bool> handler has signature Action<int> but is not an Action<int>, so it
            // takes the other branch.
            if (d is Action<T1> call) call(arg1);
            else InvokeOther(d, arg1);
        }
    }

    // ---- 2 arguments ----

    public static void RegisterEvent<T1, T2>(string eventName, Action<T1, T2> handler) => RegisterEvent(eventName, (Delegate)handler);
    /// <summary>
    /// Parameter order counts: Action&lt;int, string&gt; and Action&lt;string, int&gt; are
    /// different signatures and cannot share one handler list.
    /// </summary>
    public static void RegisterEvent<T1, T2>(object obj, string eventName, Action<T1, T2> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2>(string eventName, Action<T1, T2> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2>(object obj, string eventName, Action<T1, T2> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    public static void ExecuteEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) => Raise<T1, T2>(null, false, eventName, arg1, arg2);
    /// <summary>
    /// With a string as obj and a string as T1's neighbour the overload choice shifts again: ("a",
    /// "b", 1, 2) binds to the three-argument form without an object, raising "a" with "b", 1 and
    /// 2.
    /// </summary>
    public static void ExecuteEvent<T1, T2>(object obj, string eventName, T1 arg1, T2 arg2) => Raise<T1, T2>(obj, true, eventName, arg1, arg2);
    public static void ExecuteNetworkEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) => Raise<T1, T2>(null, false, eventName, arg1, arg2);
    public static void ExecuteNetworkEvent<T1, T2>(object obj, string eventName, T1 arg1, T2 arg2) => Raise<T1, T2>(obj, true, eventName, arg1, arg2);

    /// <summary>Raises at the scheduler's next step; the handlers are looked up then.</summary>
    public static void ExecuteDelayedEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) => Delay(() => Raise<T1, T2>(null, false, eventName, arg1, arg2));
    public static void ExecuteDelayedEvent<T1, T2>(object obj, string eventName, T1 arg1, T2 arg2) => Delay(() => Raise<T1, T2>(obj, true, eventName, arg1, arg2));

    private static void Raise<T1, T2>(object? obj, bool entity, string eventName, T1 arg1, T2 arg2)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Delegate[]? handlers = Lookup(obj, entity, eventName, typeof(Action<T1, T2>));
        if (handlers is null) return;
        foreach (Delegate d in handlers)
        {
            // Nothing is caught here, so an exception from a handler ends the loop: the handlers
            // after it are not called and the exception reaches whoever started the raise.
            if (d is Action<T1, T2> call) call(arg1, arg2);
            else InvokeOther(d, arg1, arg2);
        }
    }

    // ---- 3 arguments ----

    public static void RegisterEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler) => RegisterEvent(eventName, (Delegate)handler);
    /// <summary>
    /// The first handler in an empty HandlerList fixes its signature, including the argument count.
    /// Adding a three-argument handler to a list of two-argument ones throws ArgumentException;
    /// once the list is empty again, it accepts another signature.
    /// </summary>
    public static void RegisterEvent<T1, T2, T3>(object obj, string eventName, Action<T1, T2, T3> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3>(object obj, string eventName, Action<T1, T2, T3> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    public static void ExecuteEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) => Raise<T1, T2, T3>(null, false, eventName, arg1, arg2, arg3);
    public static void ExecuteEvent<T1, T2, T3>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3) => Raise<T1, T2, T3>(obj, true, eventName, arg1, arg2, arg3);
    public static void ExecuteNetworkEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) => Raise<T1, T2, T3>(null, false, eventName, arg1, arg2, arg3);
    public static void ExecuteNetworkEvent<T1, T2, T3>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3) => Raise<T1, T2, T3>(obj, true, eventName, arg1, arg2, arg3);

    /// <summary>Raises at the scheduler's next step; the handlers are looked up then.</summary>
    public static void ExecuteDelayedEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) => Delay(() => Raise<T1, T2, T3>(null, false, eventName, arg1, arg2, arg3));
    public static void ExecuteDelayedEvent<T1, T2, T3>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3) => Delay(() => Raise<T1, T2, T3>(obj, true, eventName, arg1, arg2, arg3));

    private static void Raise<T1, T2, T3>(object? obj, bool entity, string eventName, T1 arg1, T2 arg2, T3 arg3)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Delegate[]? handlers = Lookup(obj, entity, eventName, typeof(Action<T1, T2, T3>));
        if (handlers is null) return;
        // HandlerList builds a new array for each change, so a handler that registers or removes
        // handlers during this loop does not alter the array being walked.
        foreach (Delegate d in handlers)
        {
            if (d is Action<T1, T2, T3> call) call(arg1, arg2, arg3);
            else InvokeOther(d, arg1, arg2, arg3);
        }
    }

    // ---- 4 arguments ----

    public static void RegisterEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4>(object obj, string eventName, Action<T1, T2, T3, T4> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    /// <summary>
    /// Removing with a signature other than the list's throws ArgumentException in HandlerList,
    /// unless the list is empty, in which case nothing happens.
    /// </summary>
    public static void UnregisterEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4>(object obj, string eventName, Action<T1, T2, T3, T4> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    public static void ExecuteEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Raise<T1, T2, T3, T4>(null, false, eventName, arg1, arg2, arg3, arg4);
    public static void ExecuteEvent<T1, T2, T3, T4>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Raise<T1, T2, T3, T4>(obj, true, eventName, arg1, arg2, arg3, arg4);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Raise<T1, T2, T3, T4>(null, false, eventName, arg1, arg2, arg3, arg4);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Raise<T1, T2, T3, T4>(obj, true, eventName, arg1, arg2, arg3, arg4);

    /// <summary>Raises at the scheduler's next step; the handlers are looked up then.</summary>
    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Delay(() => Raise<T1, T2, T3, T4>(null, false, eventName, arg1, arg2, arg3, arg4));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Delay(() => Raise<T1, T2, T3, T4>(obj, true, eventName, arg1, arg2, arg3, arg4));

    private static void Raise<T1, T2, T3, T4>(object? obj, bool entity, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Delegate[]? handlers = Lookup(obj, entity, eventName, typeof(Action<T1, T2, T3, T4>));
        if (handlers is null) return;
        foreach (Delegate d in handlers)
        {
            // A combined delegate is one entry in the array, and this single call runs all its
            // targets in turn.
            if (d is Action<T1, T2, T3, T4> call) call(arg1, arg2, arg3, arg4);
            else InvokeOther(d, arg1, arg2, arg3, arg4);
        }
    }

    // ---- 5 arguments ----

    public static void RegisterEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5>(object obj, string eventName, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5>(object obj, string eventName, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    public static void ExecuteEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => Raise<T1, T2, T3, T4, T5>(null, false, eventName, arg1, arg2, arg3, arg4, arg5);
    public static void ExecuteEvent<T1, T2, T3, T4, T5>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => Raise<T1, T2, T3, T4, T5>(obj, true, eventName, arg1, arg2, arg3, arg4, arg5);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => Raise<T1, T2, T3, T4, T5>(null, false, eventName, arg1, arg2, arg3, arg4, arg5);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => Raise<T1, T2, T3, T4, T5>(obj, true, eventName, arg1, arg2, arg3, arg4, arg5);

    /// <summary>Raises at the scheduler's next step; the handlers are looked up then.</summary>
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => Delay(() => Raise<T1, T2, T3, T4, T5>(null, false, eventName, arg1, arg2, arg3, arg4, arg5));
    /// <summary>
    /// Delay receives only a parameterless action, so the closure has to carry the object, the name
    /// and all five arguments.
    /// </summary>
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => Delay(() => Raise<T1, T2, T3, T4, T5>(obj, true, eventName, arg1, arg2, arg3, arg4, arg5));

    private static void Raise<T1, T2, T3, T4, T5>(object? obj, bool entity, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Delegate[]? handlers = Lookup(obj, entity, eventName, typeof(Action<T1, T2, T3, T4, T5>));
        if (handlers is null) return;
        foreach (Delegate d in handlers)
        {
            // A custom delegate type with the same five parameter types also shares the signature,
            // yet is not this Action type, so InvokeOther handles it.
            if (d is Action<T1, T2, T3, T4, T5> call) call(arg1, arg2, arg3, arg4, arg5);
            else InvokeOther(d, arg1, arg2, arg3, arg4, arg5);
        }
    }

    // ---- 6 arguments ----

    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(eventName, (Delegate)handler);
    /// <summary>
    /// Six is the upper limit: HandlerList.SignatureOf throws for a handler with more parameters,
    /// so a larger form here would need that limit raised too.
    /// </summary>
    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => Raise<T1, T2, T3, T4, T5, T6>(null, false, eventName, arg1, arg2, arg3, arg4, arg5, arg6);
    /// <summary>
    /// No form here takes seven event arguments, so a string passed as obj does bind to this
    /// overload, unlike in the smaller groups.
    /// </summary>
    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => Raise<T1, T2, T3, T4, T5, T6>(obj, true, eventName, arg1, arg2, arg3, arg4, arg5, arg6);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => Raise<T1, T2, T3, T4, T5, T6>(null, false, eventName, arg1, arg2, arg3, arg4, arg5, arg6);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => Raise<T1, T2, T3, T4, T5, T6>(obj, true, eventName, arg1, arg2, arg3, arg4, arg5, arg6);

    /// <summary>Raises at the scheduler's next step; the handlers are looked up then.</summary>
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => Delay(() => Raise<T1, T2, T3, T4, T5, T6>(null, false, eventName, arg1, arg2, arg3, arg4, arg5, arg6));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => Delay(() => Raise<T1, T2, T3, T4, T5, T6>(obj, true, eventName, arg1, arg2, arg3, arg4, arg5, arg6));

    private static void Raise<T1, T2, T3, T4, T5, T6>(object? obj, bool entity, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        // The six type arguments must stay in declaration order, because the closed Action type
        // identifies the signature.
        Delegate[]? handlers = Lookup(obj, entity, eventName, typeof(Action<T1, T2, T3, T4, T5, T6>));
        if (handlers is null) return;
        foreach (Delegate d in handlers)
        {
            // The typed call and the InvokeOther fallback must pass the same arguments in the same
            // order, or handlers of one event would receive different data depending on their
            // delegate type.
            if (d is Action<T1, T2, T3, T4, T5, T6> call) call(arg1, arg2, arg3, arg4, arg5, arg6);
            else InvokeOther(d, arg1, arg2, arg3, arg4, arg5, arg6);
        }
    }

}
