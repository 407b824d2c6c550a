using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;

namespace Vesk;

/// <summary>
/// Class and library names as the image spells them: system classes under the classic core-library
/// identity (no library record), generic arguments assembly-qualified in double brackets.
/// </summary>
internal static class VNrbfNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    // Library names a reader accepts for system classes: the classic and the current core library.
    private static readonly HashSet<string> SystemLibraries = new(StringComparer.Ordinal) { "mscorlib", "System.Private.CoreLib" };

    public static bool IsSystem(Type type) => type.Assembly == typeof(object).Assembly;

    /// <summary>The library name written for system classes; tests switch it to check the reader takes both spellings.</summary>
    internal static string SystemLibraryName
    {
        get => s_systemLibraryName;
        set { s_systemLibraryName = value; ClassNames.Clear(); }
    }

    private static string s_systemLibraryName = CoreLibrary;

    public static string LibraryOf(Type type) => IsSystem(type) ? SystemLibraryName : type.Assembly.FullName!;

    private static readonly ConcurrentDictionary<Type, string> ClassNames = new();
    private static readonly ConcurrentDictionary<Assembly, string?> SimpleNames = new();

    /// <summary>The class name as the image spells it (cached: writing names the same classes over and over).</summary>
    public static string ClassName(Type type) => ClassNames.GetOrAdd(type, BuildClassName);

    private static string BuildClassName(Type type)
    {
        if (type.IsArray) return ClassName(type.GetElementType()!) + "[]";
        if (!type.IsConstructedGenericType) return type.FullName!;
        string args = string.Join(",", type.GetGenericArguments().Select(a => "[" + ClassName(a) + ", " + LibraryOf(a) + "]"));
        return type.GetGenericTypeDefinition().FullName + "[" + args + "]";
    }

    /// <summary>Whether a decoded class name names exactly <paramref name="type"/> (library versions ignored).</summary>
    public static bool Matches(TypeName name, Type type)
    {
        if (type.IsArray)
            return name.IsSZArray && type.IsSZArray && Matches(name.GetElementType(), type.GetElementType()!);
        if (name.IsArray || name.IsPointer || name.IsByRef) return false;
        if (type.IsConstructedGenericType)
        {
            if (!name.IsConstructedGenericType) return false;
            if (name.GetGenericTypeDefinition().FullName != type.GetGenericTypeDefinition().FullName) return false;
            var nameArgs = name.GetGenericArguments();
            Type[] typeArgs = type.GetGenericArguments();
            if (nameArgs.Length != typeArgs.Length) return false;
            for (int i = 0; i < typeArgs.Length; i++)
                if (!Matches(nameArgs[i], typeArgs[i])) return false;
        }
        else if (name.IsConstructedGenericType || name.FullName != type.FullName) return false;
        return LibraryMatches(name.AssemblyName?.Name, type);
    }

    private static bool LibraryMatches(string? library, Type type)
    {
        if (IsSystem(type)) return library is null || SystemLibraries.Contains(library);
        return library == SimpleNames.GetOrAdd(type.Assembly, a => a.GetName().Name);
    }
}
