using System.Globalization;
using System.Reflection;

namespace Vesk.Platform;

/// <summary>
/// A listener stored in content: the object to call (a "#id" reference in a template), the public method of one
/// of its components to call, and an optional argument written as text (converted to the method's parameter:
/// text, whole or decimal number, true/false or an enumeration name). <see cref="component"/> optionally names the
/// component's class (short or full name) when several have such a method. Without an argument, a method with one
/// parameter of the event's value type gets the event's value. The method is looked up once, at the first call.
/// </summary>
public sealed class PersistentListener
{
    public SceneObject? target;
    public string method = "";
    public string? argument;
    public string? component;

    private Component? _boundComponent;
    private MethodInfo? _bound;
    private object?[]? _fixedArgs;
    private bool _takesValue;
    private bool _failed;

    /// <summary>
    /// Looks the method up now (at the control's creation), so content with a wrong target or method name is
    /// reported when it loads rather than at the first click. Logs and answers false when nothing fits.
    /// </summary>
    public bool Check(Type? valueType, string owner)
    {
        if (_bound is not null) return true;
        if (target is null || target.isDestroyed) { Fail($"on {owner}: the target is missing (no \"#id\" or an unknown one)"); return false; }
        return Bind(valueType, owner);
    }

    /// <summary>Calls the method; <paramref name="value"/> is the event's value (none for plain events).</summary>
    public void Invoke(object? value, Type? valueType)
    {
        if (target is null || target.isDestroyed) { Fail($"listener \"{method}\": its target is missing or destroyed"); return; }
        // Bind by what the event really carries (a pointer event where the kind only promises event data).
        if (_bound is null && !Bind(value?.GetType() ?? valueType, null)) return;
        object?[] args;
        if (_takesValue)
        {
            Type p = _bound!.GetParameters()[0].ParameterType;
            if (value is not null ? !p.IsInstanceOfType(value) : p.IsValueType && Nullable.GetUnderlyingType(p) is null)
            {
                Log.Error($"Listener {Describe()}: the event's value ({value?.GetType().Name ?? "none"}) does not fit the parameter ({p.Name}); skipped");
                return;
            }
            args = [value];
        }
        else args = _fixedArgs!;
        try { _bound!.Invoke(_boundComponent, args); }
        catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"Listener {Describe()} threw"); }
        catch (Exception ex) { Log.Exception(ex, $"Listener {Describe()} could not be called"); }
    }

    private bool Bind(Type? valueType, string? owner)
    {
        if (_failed) return false;
        foreach (Component c in target!.Components)
        {
            Type t = c.GetType();
            if (component is { Length: > 0 } && t.Name != component && t.FullName != component) continue;
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != method || m.IsGenericMethodDefinition || !ComponentTypes.IsProgramAssembly(m.DeclaringType!.Assembly)) continue;
                ParameterInfo[] ps = m.GetParameters();
                if (argument is null && ps.Length == 0) { Use(c, m, []); return true; }
                if (ps.Length != 1) continue;
                if (argument is not null && TryConvert(argument, ps[0].ParameterType, out object? arg)) { Use(c, m, [arg]); return true; }
                // A parameter of a more derived type (a pointer event where the kind promises event data) is
                // checked against the real value at each call.
                if (argument is null && valueType is not null
                    && (ps[0].ParameterType.IsAssignableFrom(valueType) || valueType.IsAssignableFrom(ps[0].ParameterType)))
                {
                    _boundComponent = c; _bound = m; _takesValue = true;
                    return true;
                }
            }
        }
        _failed = true;
        Log.Error($"Listener {Describe()}{(owner is null ? "" : " on " + owner)}: no public method fits (name, one parameter matching the argument, or none)");
        return false;
    }

    private void Use(Component c, MethodInfo m, object?[] args) { _boundComponent = c; _bound = m; _fixedArgs = args; _takesValue = false; }

    private void Fail(string message)
    {
        if (_failed) return;
        _failed = true;
        Log.Error($"Listener {Describe()}: {message}");
    }

    private string Describe() => $"{target?.GetPath() ?? "(no target)"}.{(component is { Length: > 0 } ? component + "." : "")}{method}({argument})";

    internal static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(bool)) { if (bool.TryParse(text, out bool b)) { value = b; return true; } return false; }
        if (type == typeof(int)) { if (int.TryParse(text, NumberStyles.Integer, inv, out int i)) { value = i; return true; } return false; }
        if (type == typeof(long)) { if (long.TryParse(text, NumberStyles.Integer, inv, out long l)) { value = l; return true; } return false; }
        if (type == typeof(float)) { if (float.TryParse(text, NumberStyles.Float, inv, out float f)) { value = f; return true; } return false; }
        if (type == typeof(double)) { if (double.TryParse(text, NumberStyles.Float, inv, out double d)) { value = d; return true; } return false; }
        if (type.IsEnum) { if (Enum.TryParse(type, text, true, out object? e) && Enum.IsDefined(type, e!)) { value = e; return true; } return false; }
        return false;
    }

    public override string ToString() => Describe();
}
