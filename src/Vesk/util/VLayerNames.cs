namespace Vesk;

/// <summary>
/// Names of the 32 scene layers. "Default" (0) and "UI" (5) are named from the start; content and game code name
/// the others with <see cref="SetName"/>.
/// </summary>
public static class VLayerNames
{
    private static readonly string?[] s_names = new string?[32];

    static VLayerNames() => ResetForTests();

    /// <summary>The layer of that name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (s_names) return Array.IndexOf(s_names, name);
    }

    public static string LayerToName(int layer)
    {
        if ((uint)layer >= 32) return "";
        lock (s_names) return s_names[layer] ?? "";
    }

    public static void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer, 32u, nameof(layer));
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_names) s_names[layer] = name;
    }

    /// <summary>Back to only "Default" and "UI" (tests).</summary>
    public static void ResetForTests()
    {
        lock (s_names)
        {
            Array.Clear(s_names);
            s_names[0] = "Default";
            s_names[5] = "UI";
        }
    }
}
