using System.Reflection;

namespace Vesk;

public static class TypeExtensions
{
    /// <summary>The value of a field or property of <paramref name="value"/>; none for other members.</summary>
    public static object? GetValue(this MemberInfo member, object? value) => member switch
    {
        FieldInfo f => f.GetValue(value),
        PropertyInfo p when p.GetIndexParameters().Length == 0 => p.GetValue(value),
        _ => null,
    };

    /// <summary>The type of a field or property; none for other members.</summary>
    public static Type? GetMemberType(this MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => null,
    };

    public static bool HasAttribute<T>(this Type type) where T : Attribute => type.GetCustomAttribute<T>() is not null;

    public static T? GetAttribute<T>(this Type type) where T : Attribute => type.GetCustomAttribute<T>();
}
