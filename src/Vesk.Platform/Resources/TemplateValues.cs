/*
 * Turns one JSON value into an object of a requested field type, choosing the reader mainly from
 * that type. Convert is the entry, and ReadArray and ReadList call it again for their elements.
 * Nothing is kept between calls: the Context supplies the asset store, the error log, the queue
 * for "#id" references and the builder's record filler. A failed conversion is logged and comes
 * back as Failed.Value, which callers must test for before storing, because null is a valid
 * result.
 */
using System.Collections;
using System.Globalization;

namespace Vesk.Platform;

/// <summary>Converts template JSON values to field types: numbers, text, enums by name, engine values, arrays, lists,
/// nested records, "#id" references and "@path" assets.</summary>
internal static class TemplateValues
{
    /// <summary>Returned when a value could not be converted (the error is already logged).</summary>
    public sealed class Failed { public static readonly Failed Value = new(); }

    public sealed record Context(
        ResourceStore Store,
        Action<JsonLiteNode, string> Error,
        Action<JsonLiteNode, string, Type, Action<object?>> Reference,
        Action<object, JsonLiteNode> FillRecord);

    public static bool IsReferenceType(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// The attribute is not looked for on base classes, so a subclass of an asset type has to carry
    /// it itself.
    /// </summary>
    private static bool IsAssetType(Type t) =>
        t == typeof(Sprite) || t == typeof(Texture) || t == typeof(Template) || t == typeof(TextAsset) || t.IsDefined(typeof(AssetTypeAttribute), false);

    /// <summary>A plain record the builder fills field by field (not an engine value, asset, reference or collection).</summary>
    public static bool IsRecord(Type t) =>
        !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !IsEngineValue(t) && !IsReferenceType(t) && !IsAssetType(t)
        && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface
        && t != typeof(object) && t != typeof(decimal);

    private static bool IsEngineValue(Type t) =>
        t == typeof(Vec2) || t == typeof(Vec3) || t == typeof(Quat) || t == typeof(ColorF) || t == typeof(Color8) || t == typeof(Rect) || t == typeof(Vec4Border);

    public static object? Convert(JsonLiteNode v, Type type, Context ctx)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (v.kind == JsonLiteNode.Kind.Null)
        {
            // Null clears a reference type or a nullable, but a plain value type has no such
            // state: null for an int is an error and the field keeps its value.
            if (type.IsValueType && nullable is null) return Fail(ctx, v, $"null is not a {type.Name}");
            return null;
        }
        if (nullable is not null) type = nullable;

        if (v.AsString() is { } s)
        {
            if (s.StartsWith('@') && IsAssetType(type))
            {
                object? asset = ctx.Store.Load(s[1..], type);
                // A missing asset gives null rather than Failed, so the field is emptied instead
                // of keeping its earlier value.
                if (asset is null) ctx.Error(v, $"asset \"{s[1..]}\" ({type.Name}) not found; left empty");
                return asset;
            }
            if (s.StartsWith('#') && IsReferenceType(type))
            {
                // AssignMember, ReadArray and ReadList take references out before converting,
                // because the object they name may not exist yet at this point.
                return Fail(ctx, v, "references are resolved by the builder");
            }
        }

        if (type == typeof(string)) return v.AsString() ?? Fail(ctx, v, "expected text");
        // Has to come before the primitive test below, since bool is itself a primitive and would
        // be read as a number.
        if (type == typeof(bool)) return v.kind == JsonLiteNode.Kind.Bool ? v.boolValue : Fail(ctx, v, "expected true or false");
        if (type.IsEnum) return ReadEnum(v, type, ctx);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(v, type, ctx);
        if (IsEngineValue(type)) return ReadEngineValue(v, type, ctx);
        if (IsReferenceType(type)) return Fail(ctx, v, $"expected a \"#id\" reference to a {type.Name}");
        if (IsAssetType(type)) return Fail(ctx, v, $"expected an \"@path\" to a {type.Name}");

        if (type.IsArray) return ReadArray(v, type.GetElementType()!, ctx);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, ctx);

        if (IsRecord(type))
        {
            if (v.kind != JsonLiteNode.Kind.Object) return Fail(ctx, v, $"expected an object for {type.Name}");
            object record;
            try { record = Activator.CreateInstance(type)!; }
            catch (Exception ex) { return Fail(ctx, v, $"cannot create {type.Name}: {ex.Message}"); }
            ctx.FillRecord(record, v);
            return record;
        }
        return Fail(ctx, v, $"fields of type {type.Name} cannot be filled from a template");
    }

    private static object Fail(Context ctx, JsonLiteNode v, string message) { ctx.Error(v, message); return Failed.Value; }

    private static object? ReadEnum(JsonLiteNode v, Type type, Context ctx)
    {
        if (v.AsString() is { } name)
        {
            // TryParse also accepts digits in text, so IsDefined is what turns away "99" when the
            // enum has no such value. The exact case is tried first for enums whose names differ
            // only by case.
            if (Enum.TryParse(type, name, false, out object? e) && Enum.IsDefined(type, e!)) return e;
            if (Enum.TryParse(type, name, true, out e) && Enum.IsDefined(type, e!)) return e;
            return Fail(ctx, v, $"\"{name}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        // A whole number is converted without the IsDefined test, so combined flag values can be
        // written as numbers.
        if (v.kind == JsonLiteNode.Kind.Number && v.number == Math.Floor(v.number)) return Enum.ToObject(type, (long)v.number);
        return Fail(ctx, v, $"expected a {type.Name} name");
    }

    private static object? ReadNumber(JsonLiteNode v, Type type, Context ctx)
    {
        double d;
        if (v.kind == JsonLiteNode.Kind.Number) d = v.number;
        else if (v.AsString() is { } s && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed)) d = parsed;
        else return Fail(ctx, v, $"expected a number ({type.Name})");
        try
        {
            if (type == typeof(float)) return (float)d;
            if (type == typeof(double)) return d;
            if (type == typeof(decimal)) return (decimal)d;
            if (d != Math.Floor(d)) return Fail(ctx, v, $"expected a whole number ({type.Name})");
            if (type == typeof(char)) return System.Convert.ToChar((long)d);
            // Two range checks in a row: 1e30 overflows the checked cast to long, while 300 for a
            // byte passes that and overflows in ChangeType; both are reported as not fitting.
            return System.Convert.ChangeType(checked((long)d), type, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException) { return Fail(ctx, v, $"{d} does not fit a {type.Name}"); }
    }

    /// <summary>
    /// Reads between min and max numbers from an array or from an object with x, y, z and w; null
    /// means the shape is wrong, and the caller reports it.
    /// </summary>
    private static float[]? Floats(JsonLiteNode v, int min, int max)
    {
        if (v.kind == JsonLiteNode.Kind.Array)
        {
            if (v.items!.Count < min || v.items.Count > max) return null;
            var f = new float[v.items.Count];
            for (int i = 0; i < f.Length; i++)
            {
                if (v.items[i].kind != JsonLiteNode.Kind.Number) return null;
                f[i] = (float)v.items[i].number;
            }
            return f;
        }
        if (v.kind == JsonLiteNode.Kind.Object)
        {
            string[] keys = ["x", "y", "z", "w"];
            var list = new List<float>();
            foreach (string k in keys)
            {
                JsonLiteNode? n = v[k];
                // Stops at the first missing key, so {"x": 1, "z": 3} gives one number, not two,
                // and is refused as a Vec3.
                if (n is null) break;
                if (n.kind != JsonLiteNode.Kind.Number) return null;
                list.Add((float)n.number);
            }
            return list.Count >= min && list.Count <= max ? [.. list] : null;
        }
        return null;
    }

    private static object? ReadEngineValue(JsonLiteNode v, Type type, Context ctx)
    {
        if (type == typeof(ColorF) || type == typeof(Color8))
        {
            // The object form with r, g and b is not scaled; a missing component there counts as 0
            // and a missing alpha as 1.
            ColorF c;
            if (v.AsString() is { } hex) { if (!ColorF.TryParse(hex, out c)) return Fail(ctx, v, $"\"{hex}\" is not a colour (#RRGGBB or #RRGGBBAA)"); }
            else if (v.kind == JsonLiteNode.Kind.Object && v["r"] is not null)
                c = new ColorF(Num(v["r"]), Num(v["g"]), Num(v["b"]), v["a"] is null ? 1 : Num(v["a"]));
            else if (Floats(v, 3, 4) is { } f)
            {
                // One component above 1 makes the whole colour count as 0..255, alpha included:
                // [255, 51, 0] becomes (1, 0.2, 0, 1), while [1, 0.2, 0] is used as it is.
                bool bytes = f.Any(x => x > 1f);
                float k = bytes ? 1f / 255f : 1f;
                c = new ColorF(f[0] * k, f[1] * k, f[2] * k, f.Length > 3 ? f[3] * k : 1f);
            }
            else return Fail(ctx, v, "expected a colour (#RRGGBB, #RRGGBBAA or [r, g, b, a])");
            return type == typeof(ColorF) ? c : (Color8)c;
        }
        if (type == typeof(Vec2)) return Floats(v, 2, 2) is { } a ? new Vec2(a[0], a[1]) : Fail(ctx, v, "expected [x, y]");
        if (type == typeof(Vec3)) return Floats(v, 2, 3) is { } b ? new Vec3(b[0], b[1], b.Length > 2 ? b[2] : 0) : Fail(ctx, v, "expected [x, y, z]");
        if (type == typeof(Quat))
        {
            // The count picks the meaning: [90] turns about z only, three numbers are Euler
            // degrees, and four are a quaternion, which is normalised. Two numbers pass Floats but
            // match no case and end in the error, as does null.
            float[]? q = Floats(v, 1, 4);
            return q?.Length switch
            {
                1 => Quat.Euler(0, 0, q[0]),
                3 => Quat.Euler(q[0], q[1], q[2]),
                4 => Quat.Normalize(new Quat(q[0], q[1], q[2], q[3])),
                _ => Fail(ctx, v, "expected Euler degrees [x, y, z], [z] or a quaternion [x, y, z, w]"),
            };
        }
        if (type == typeof(Rect))
        {
            // Only width is required in the object form; a missing x, y or height reads as 0,
            // which Num gives for anything that is not a number.
            if (v.kind == JsonLiteNode.Kind.Object && v["width"] is not null) return new Rect(Num(v["x"]), Num(v["y"]), Num(v["width"]), Num(v["height"]));
            return Floats(v, 4, 4) is { } r ? new Rect(r[0], r[1], r[2], r[3]) : Fail(ctx, v, "expected [x, y, width, height]");
        }
        if (type == typeof(Vec4Border))
            return Floats(v, 4, 4) is { } bb ? new Vec4Border(bb[0], bb[1], bb[2], bb[3]) : Fail(ctx, v, "expected [left, bottom, right, top]");
        return Fail(ctx, v, $"unsupported {type.Name}");
    }

    private static float Num(JsonLiteNode? n) => n is { kind: JsonLiteNode.Kind.Number } ? (float)n.number : 0f;

    private static object? ReadArray(JsonLiteNode v, Type elem, Context ctx)
    {
        if (v.kind != JsonLiteNode.Kind.Array) return Fail(ctx, v, $"expected an array of {elem.Name}");
        Array arr = Array.CreateInstance(elem, v.items!.Count);
        for (int i = 0; i < arr.Length; i++)
        {
            // The setter runs after the loop has ended, when i already equals the array's length,
            // so it needs its own copy of the index.
            int index = i;
            if (TryDeferReference(v.items[i], elem, ctx, x => arr.SetValue(x, index))) continue;
            object? item = Convert(v.items[i], elem, ctx);
            // A failed element keeps its slot at the type's default, unlike in ReadList: [1, "x",
            // 3] gives 1, 0, 3 as an int array but 1, 3 as a list of int.
            if (item is not Failed) arr.SetValue(item, i);
        }
        return arr;
    }

    private static object? ReadList(JsonLiteNode v, Type listType, Context ctx)
    {
        Type elem = listType.GetGenericArguments()[0];
        if (v.kind != JsonLiteNode.Kind.Array) return Fail(ctx, v, $"expected an array of {elem.Name}");
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (JsonLiteNode item in v.items!)
        {
            if (IsReferenceType(elem) && item.AsString() is { } s && s.StartsWith('#'))
            {
                // The null holds the reference's place in the order; later items are only
                // appended, so the index stays right until the builder fills it. An id that is not
                // found leaves the null there.
                int index = list.Add(null);
                ctx.Reference(item, s[1..], elem, x => list[index] = x);
                continue;
            }
            object? value = Convert(item, elem, ctx);
            if (value is not Failed) list.Add(value);
        }
        return list;
    }

    /// <summary>
    /// Queues the element only when it is "#" text and the array holds objects or components;
    /// otherwise false sends it on to Convert.
    /// </summary>
    private static bool TryDeferReference(JsonLiteNode item, Type elem, Context ctx, Action<object?> set)
    {
        if (!IsReferenceType(elem) || item.AsString() is not { } s || !s.StartsWith('#')) return false;
        ctx.Reference(item, s[1..], elem, set);
        return true;
    }
}

/// <summary>Marks a class the resource store can load, so templates may name it with "@path".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetTypeAttribute : Attribute;
