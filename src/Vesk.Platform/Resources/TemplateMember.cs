/*
 * Finds by reflection the field or property a JSON key names, and reads or writes it on a target
 * object. Find goes through a static cache to Lookup, which runs Search up to twice over the class
 * and its bases; the builder then uses Get, CanSet and Set on the result. Exactly one of the two
 * reflection handles is set, and the accessors branch on that.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vesk.Platform;

/// <summary>
/// A field or property that templates may fill: public instance fields, non-public fields marked
/// <see cref="SerializedAttribute"/> (also of base classes), and public properties with a public setter.
/// Names match exactly first, then ignoring case.
/// </summary>
internal sealed class TemplateMember
{
    /// <summary>
    /// Misses are cached as null too. Keys keep their case, so "speed" and "Speed" are separate
    /// entries that may describe the same field.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), TemplateMember?> Cache = new();
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private TemplateMember(FieldInfo f) { _field = f; Type = f.FieldType; }
    private TemplateMember(PropertyInfo p) { _property = p; Type = p.PropertyType; }

    public Type Type { get; }
    public bool CanSet => _field is not null ? !_field.IsInitOnly : _property!.SetMethod is { IsPublic: true };
    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetMethod is { IsPublic: true } ? _property.GetValue(target) : null;

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public static TemplateMember? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    private static TemplateMember? Lookup(Type type, string name)
    {
        // The exact pass covers the bases before case is ignored, so an exact name in a base class
        // wins over a differently cased one in the derived class.
        return Search(type, name, StringComparison.Ordinal) ?? Search(type, name, StringComparison.OrdinalIgnoreCase);
    }

    private static TemplateMember? Search(Type type, string name, StringComparison cmp)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly at each level reaches the private fields of base classes, which a
            // search from the derived type leaves out.
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!string.Equals(f.Name, name, cmp) || f.IsDefined(typeof(NotSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) return new TemplateMember(f);
            }
            foreach (PropertyInfo p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (!string.Equals(p.Name, name, cmp) || p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotSerializedAttribute))) continue;
                // A property without a public setter still counts when it returns a class record,
                // since the builder fills that object in place.
                if (p.SetMethod is { IsPublic: true } || (p.GetMethod is { IsPublic: true } && IsFillable(p.PropertyType))) return new TemplateMember(p);
            }
        }
        return null;
    }

    private static bool IsFillable(Type t) => TemplateValues.IsRecord(t) && !t.IsValueType;
}
