using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Vesk;

/// <summary>
/// The framework's process-wide event bus. Events are named by case-sensitive strings and raised globally or for one
/// entity key (any object, compared by identity; the framework keys on scene objects). Handlers run in registration
/// order with 0 to 6 typed arguments; a raise whose argument types differ from the handlers' calls nothing. Lists
/// are immutable values, so handlers registered or removed during a raise count from the next raise on. Main thread
/// only; other threads hand their work over through <see cref="VScheduler.RunOnMainScheduler"/>.
/// </summary>
public static partial class VEventHandler
{
    /// <summary>Raised globally, without arguments, by <see cref="ClearTable"/> once the entity table is empty.</summary>
    public const string ClearEventName = "OnEventHandlerClear";

    private static readonly Dictionary<string, HandlerList> _globalTable = new(StringComparer.Ordinal);
    private static readonly Dictionary<object, Dictionary<string, HandlerList>> _entityTable = new(ReferenceEqualityComparer.Instance);

    // ---- untyped forms: the typed ones forward here ----

    public static void RegisterEvent(string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        Register(_globalTable, eventName, handler, HandlerList.SignatureOf(handler));
    }

    public static void RegisterEvent(object obj, string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        if (obj is null)
        {
            VLogger.Write_NOTICE("VEventHandler.RegisterEvent error: target object cannot be null.");
            return;
        }
        if (!_entityTable.TryGetValue(obj, out Dictionary<string, HandlerList>? inner))
            _entityTable[obj] = inner = new Dictionary<string, HandlerList>(StringComparer.Ordinal);
        Register(inner, eventName, handler, HandlerList.SignatureOf(handler));
    }

    public static void UnregisterEvent(string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        Unregister(_globalTable, eventName, handler);
    }

    public static void UnregisterEvent(object obj, string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        if (obj is null)
        {
            VLogger.Write_NOTICE("VEventHandler.UnregisterEvent error: target object cannot be null.");
            return;
        }
        if (_entityTable.TryGetValue(obj, out Dictionary<string, HandlerList>? inner)) Unregister(inner, eventName, handler);
    }

    /// <summary>Removes the global event with every handler of every registrant.</summary>
    public static void UnregisterEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        _globalTable.Remove(eventName);
    }

    /// <summary>Removes the event with all its handlers from <paramref name="obj"/>.</summary>
    public static void UnregisterEvent(object obj, string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (obj is null)
        {
            VLogger.Write_NOTICE("VEventHandler.UnregisterEvent error: target object cannot be null.");
            return;
        }
        if (_entityTable.TryGetValue(obj, out Dictionary<string, HandlerList>? inner)) inner.Remove(eventName);
    }

    /// <summary>Empties the entity table (global registrations stay), then raises <see cref="ClearEventName"/> globally.</summary>
    public static void ClearTable()
    {
        _entityTable.Clear();
        ExecuteEvent(ClearEventName);
    }

    /// <summary>Number of handlers registered globally under the name (diagnostics and tests).</summary>
    public static int CountHandlers(string eventName) =>
        _globalTable.TryGetValue(eventName, out HandlerList? l) ? l.Handlers.Length : 0;

    /// <summary>Number of handlers registered under the name for <paramref name="obj"/>.</summary>
    public static int CountHandlers(object obj, string eventName) =>
        obj is not null && _entityTable.TryGetValue(obj, out var inner) && inner.TryGetValue(eventName, out HandlerList? l) ? l.Handlers.Length : 0;

    /// <summary>True when <paramref name="obj"/> has an entry in the entity table (it stays until <see cref="ClearTable"/>).</summary>
    public static bool HasEntity(object obj) => obj is not null && _entityTable.ContainsKey(obj);

    /// <summary>Empties both tables without raising anything (tests).</summary>
    public static void ResetTablesForTests()
    {
        _globalTable.Clear();
        _entityTable.Clear();
    }

    // ---- mechanics ----

    private static void Register(Dictionary<string, HandlerList> table, string eventName, Delegate handler, Type signature)
    {
        HandlerList current = table.TryGetValue(eventName, out HandlerList? l) ? l : HandlerList.Empty;
        table[eventName] = current.Append(eventName, handler, signature);
    }

    private static void Unregister(Dictionary<string, HandlerList> table, string eventName, Delegate handler)
    {
        if (!table.TryGetValue(eventName, out HandlerList? l)) return;
        table[eventName] = l.Without(eventName, handler, HandlerList.SignatureOf(handler));
    }

    /// <summary>
    /// Takes one occurrence of <paramref name="handler"/> out of the global list (<paramref name="obj"/> null) or of
    /// <paramref name="obj"/>'s list, never failing: a list of another signature cannot hold the handler (the name
    /// was dropped and taken over by another registrant), so it is left alone. Used by automatic clean-up, which
    /// must not stop half way.
    /// </summary>
    internal static void UnregisterIfPresent(object? obj, string eventName, Delegate handler)
    {
        Dictionary<string, HandlerList>? table = _globalTable;
        if (obj is not null && !_entityTable.TryGetValue(obj, out table)) return;
        if (!table!.TryGetValue(eventName, out HandlerList? l) || l.IsEmpty) return;
        Type signature = HandlerList.SignatureOf(handler);
        if (l.Signature == signature) table[eventName] = l.Without(eventName, handler, signature);
    }

    /// <summary>The handlers to call for a raise with <paramref name="signature"/>, or null.</summary>
    private static Delegate[]? Lookup(object? obj, bool entity, string eventName, Type signature)
    {
        HandlerList? list;
        if (!entity) _globalTable.TryGetValue(eventName, out list);
        else if (obj is null || !_entityTable.TryGetValue(obj, out var inner)) return null;
        else inner.TryGetValue(eventName, out list);
        if (list is null || list.IsEmpty || !ReferenceEquals(list.Signature, signature)) return null;
        return list.Handlers;
    }

    /// <summary>Calls a handler that is not of the plain <c>Action</c> type (registered in the untyped form).</summary>
    private static void InvokeOther(Delegate d, params object?[] args)
    {
        try { d.DynamicInvoke(args); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }

    private static void Delay(Action raise) => VScheduler.Instance.Schedule(0, raise);
}
