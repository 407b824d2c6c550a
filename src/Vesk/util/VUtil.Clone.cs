/*
 * Deep-copies collections and copies fields through reflection, either into a new object or into
 * an existing one. CloneProcedure starts a fresh map from source object to copy and hands it to
 * the recursive Clone, which picks a strategy by runtime type. DataCopy fills an existing target
 * and calls CloneProcedure for each element or field, so objects shared between two fields are not
 * tracked across those calls.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vesk;

/// <summary>
/// Reflective copies. Collections are copied element by element (each element cloned); other objects get a new
/// instance whose fields take the source's values as they are. Graphs with cycles are copied once per object.
/// </summary>
public static partial class VUtil
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// The map compares by reference, so two distinct objects that are Equal still get separate
    /// copies.
    /// </summary>
    public static object? CloneProcedure(object? obj) => Clone(obj, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    private static object? Clone(object? obj, Dictionary<object, object> done)
    {
        if (obj is null) return null;
        Type type = obj.GetType();
        if (type.IsPrimitive || type.IsEnum || obj is string or decimal) return obj;
        if (done.TryGetValue(obj, out object? already)) return already;

        // Collections are tested first because arrays implement ICloneable too, and their own
        // Clone would share the elements.
        switch (obj)
        {
            case Array array:
            {
                var copy = Array.CreateInstance(type.GetElementType()!, LengthsOf(array));
                // Registered before the elements are visited, so a cycle back to this array finds
                // the copy instead of recursing without end.
                done[obj] = copy;
                if (array.Rank == 1) for (int i = 0; i < array.Length; i++) copy.SetValue(Clone(array.GetValue(i), done), i);
                else Array.Copy(array, copy, array.Length);
                return copy;
            }
            // When NewInstance gives null the pattern fails and a later case or the field copy
            // takes over. Keys are reused, only values are cloned.
            case IDictionary dictionary when NewInstance(type) is IDictionary copy:
                done[obj] = copy;
                foreach (DictionaryEntry e in dictionary) copy[e.Key] = Clone(e.Value, done);
                return copy;
            case IList list when NewInstance(type) is IList copy:
                done[obj] = copy;
                foreach (object? item in list) copy.Add(Clone(item, done));
                return copy;
            case Prototype prototype:
                return done[obj] = prototype.Clone();
            case ICloneable cloneable:
                return done[obj] = cloneable.Clone();
        }

        object result = NewInstance(type) ?? RuntimeHelpers.GetUninitializedObject(type);
        done[obj] = result;
        // Reflection does not return a base class's private fields, so each level is walked with
        // DeclaredOnly, which also keeps a field from being visited twice.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
            {
                object? value = f.GetValue(obj);
                if (value is not null) f.SetValue(result, value);
            }
        }
        return result;
    }

    /// <summary>
    /// Copies <paramref name="obj"/> into the existing <paramref name="copiedObject"/>: arrays element by element
    /// (cloned, up to the shorter length), other objects every non-empty field, cloned, when the types are compatible.
    /// </summary>
    public static void DataCopy(object copiedObject, object? obj)
    {
        ArgumentNullException.ThrowIfNull(copiedObject);
        if (obj is null) return;
        if (copiedObject is Array target && obj is Array source)
        {
            // With 5 source elements and 3 target slots, 3 are copied; a longer target keeps its
            // tail.
            int n = Math.Min(target.Length, source.Length);
            for (int i = 0; i < n; i++) target.SetValue(CloneProcedure(source.GetValue(i)), i);
            return;
        }
        if (!IsSameType(copiedObject.GetType(), obj.GetType())) return;
        // The less derived of the two types, so the fields walked exist on both objects.
        Type common = copiedObject.GetType().IsAssignableFrom(obj.GetType()) ? copiedObject.GetType() : obj.GetType();
        for (Type? t = common; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
            {
                // Readonly fields keep the target's own value.
                if (f.IsInitOnly) continue;
                object? value = f.GetValue(obj);
                if (value is not null) f.SetValue(copiedObject, CloneProcedure(value));
            }
        }
    }

    /// <summary>
    /// A 2 x 3 array gives [2, 3].
    /// </summary>
    private static int[] LengthsOf(Array a) => [.. Enumerable.Range(0, a.Rank).Select(a.GetLength)];

    /// <summary>
    /// Null when a class has no parameterless constructor, public or not; callers use that to fall
    /// back.
    /// </summary>
    private static object? NewInstance(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type);
        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor?.Invoke(null);
    }
}
