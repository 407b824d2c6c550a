using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Vesk;

/// <summary>
/// An immutable list of event handlers sharing one signature, named by the matching <c>Action&lt;...&gt;</c> type.
/// Changes build a new list, so a raise keeps walking the list it looked up whatever its handlers register or remove.
/// </summary>
internal sealed class HandlerList
{
    public static readonly HandlerList Empty = new(typeof(Action), []);
    private static readonly ConcurrentDictionary<Type, Type> SignatureByDelegateType = new();

    public readonly Type Signature;
    public readonly Delegate[] Handlers;

    private HandlerList(Type signature, Delegate[] handlers)
    {
        Signature = signature;
        Handlers = handlers;
    }

    public bool IsEmpty => Handlers.Length == 0;

    /// <summary>The signature of a handler: the <c>Action</c> type with its parameter types (any return type is ignored).</summary>
    public static Type SignatureOf(Delegate handler) => SignatureByDelegateType.GetOrAdd(handler.GetType(), static t =>
    {
        Type[] parameters = [.. t.GetMethod("Invoke")!.GetParameters().Select(p => p.ParameterType)];
        if (parameters.Length > 6)
            throw new ArgumentException($"An event handler takes at most 6 arguments; {t} takes {parameters.Length}.");
        try { return Expression.GetActionType(parameters); }
        catch (ArgumentException ex) { throw new ArgumentException($"{t} cannot be an event handler (by-reference or pointer parameters).", ex); }
    });

    public static string Describe(Type signature) =>
        signature.IsGenericType ? $"({string.Join(", ", signature.GetGenericArguments().Select(a => a.Name))})" : "()";

    public HandlerList Append(string eventName, Delegate handler, Type signature)
    {
        if (IsEmpty) return new HandlerList(signature, [handler]);
        CheckSignature(eventName, signature, "register");
        return new HandlerList(Signature, [.. Handlers, handler]);
    }

    /// <summary>The list without the last occurrence of <paramref name="handler"/>; this list when it is not in it.</summary>
    public HandlerList Without(string eventName, Delegate handler, Type signature)
    {
        if (IsEmpty) return this;
        CheckSignature(eventName, signature, "unregister");
        for (int i = Handlers.Length - 1; i >= 0; i--)
        {
            if (!SameHandler(Handlers[i], handler)) continue;
            if (Handlers.Length == 1) return new HandlerList(Signature, []);
            var rest = new Delegate[Handlers.Length - 1];
            Array.Copy(Handlers, 0, rest, 0, i);
            Array.Copy(Handlers, i + 1, rest, i, Handlers.Length - i - 1);
            return new HandlerList(Signature, rest);
        }
        return this;
    }

    private void CheckSignature(string eventName, Type signature, string operation)
    {
        if (signature != Signature)
            throw new ArgumentException(
                $"Cannot {operation} a handler {Describe(signature)} for event \"{eventName}\": its handlers take {Describe(Signature)}.");
    }

    /// <summary>Equal when they call the same function on the same receiver, whatever their delegate types.</summary>
    private static bool SameHandler(Delegate a, Delegate b)
    {
        if (a.Equals(b)) return true;
        if (a.HasSingleTarget && b.HasSingleTarget) return a.Method == b.Method && ReferenceEquals(a.Target, b.Target);
        return false;
    }
}
